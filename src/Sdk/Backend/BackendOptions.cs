namespace Quillmere.Sdk.Backend;

/// <summary>Where the backend is and how long to wait for it.</summary>
public sealed class BackendOptions
{
    /// <summary>The game server's base address, e.g. "http://127.0.0.1:5180/".</summary>
    public required string ServerUrl { get; init; }

    /// <summary>Folder of the kept user and the device id (the game's persistent data folder).</summary>
    public required string DataFolder { get; init; }

    /// <summary>A call with no answer within this time fails.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The account of the person at the desktop, for the desktop provider stand-ins; the OS user name when absent.</summary>
    public string? DesktopAccount { get; init; }

    /// <summary>Replaces the HTTP handler (tests).</summary>
    public HttpMessageHandler? Handler { get; init; }
}
