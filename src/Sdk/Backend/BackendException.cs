namespace Quillmere.Sdk.Backend;

/// <summary>A failed backend operation; <see cref="Code"/> is the backend's error code ("credential-already-in-use", "deadline-exceeded", ...).</summary>
public sealed class BackendException(string code, string message, int httpStatus = 0) : Exception(message)
{
    public const string DeadlineExceeded = "deadline-exceeded";
    public const string Unavailable = "unavailable";
    public const string Scripted = "scripted";
    public const string NoUser = "no-current-user";

    public string Code { get; } = code;
    public int HttpStatus { get; } = httpStatus;
}
