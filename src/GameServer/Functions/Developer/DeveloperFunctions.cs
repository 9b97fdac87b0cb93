/*
 * Dispatches a developer call by name and turns its outcome into a status and a JSON text.
 * CallAsync tests the credential, parses the argument, then runs the function. A refusal thrown as
 * FunctionException is answered with status 200 and an error body, a credential refusal with 403
 * and an unexpected failure with 500.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>
/// Runs the developer functions: only for the administrator credential (a player's session is refused), with a
/// JSON object argument, never logging the argument or the credential.
/// </summary>
internal sealed class DeveloperFunctions(AdminCredential admin, DeveloperData data, TimeProvider clock, ILogger log)
{
    /// <summary>Table uploads are larger than game calls; Kestrel's own limit still holds above this.</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>
    /// Keyed by each function's own Name, compared case-sensitively; two functions with the same
    /// name would make ToDictionary throw at construction.
    /// </summary>
    private readonly Dictionary<string, IDeveloperFunction> _functions = new IDeveloperFunction[]
    {
        new CheckServerDataFunction(), new UploadServerDataFunction(), new UploadServerPlatformDataFunction(),
    }.ToDictionary(f => f.Name, StringComparer.Ordinal);

    public bool Handles(string name) => _functions.ContainsKey(name);

    /// <summary>
    /// Callers should ask Handles first: the lookup below has no fallback, so an unknown name ends
    /// as a 500 answer.
    /// </summary>
    public async Task<FunctionAnswer> CallAsync(string name, string body, string? bearer, CancellationToken ct)
    {
        // Both credential tests come before the body is parsed, so a refused caller gets the same
        // answer whatever it sent.
        if (!admin.Enabled)
            return new FunctionAnswer(403, Error(ErrorCodes.AdminOnly, "developer functions are off on this server: it has no administrator key"));
        if (!admin.Accepts(bearer))
            return new FunctionAnswer(403, Error(ErrorCodes.AdminOnly, "developer functions answer the administrator credential only"));

        // A blank body counts as no argument and is refused, so even a call with nothing to say
        // must send an object.
        var argument = string.IsNullOrWhiteSpace(body) ? null : Http.StrictJson.ParseObject(body, out _);
        if (argument == null) return new FunctionAnswer(200, Error(ErrorCodes.BadRequest, "the argument is not a JSON object"));

        try
        {
            var reply = await _functions[name].RunAsync(argument, new DeveloperCall(data, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct));
            log.LogInformation("developer function {Function} done", name);
            return new FunctionAnswer(200, reply.ToJsonString(FunctionDispatcher.ReplyJson));
        }
        catch (FunctionException e)
        {
            return new FunctionAnswer(200, Error(e.Code, e.Message));
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Only the caller's own cancellation is passed on; one raised for another reason falls
            // to the next handler and is answered with 500.
            throw;
        }
        catch (Exception e)
        {
            log.LogError("developer function {Function} failed: {Type}: {Message}", name, e.GetType().Name, e.Message);
            return new FunctionAnswer(500, Error(ErrorCodes.Internal, "server failure"));
        }
    }

    private static string Error(int code, string message) => FunctionDispatcher.ErrorText(code, message);

    /// <summary>A whole number of at least 1 under <paramref name="key"/>, or a refusal.</summary>
    internal static int Version(JsonObject argument, string key)
    {
        // For example 3 is returned, while 0, "3" in quotes and a missing key are refused.
        if (argument[key] is JsonValue v && v.TryGetValue(out int i) && i >= 1) return i;
        throw new FunctionException(ErrorCodes.BadRequest, $"{key} is missing or not a whole number of 1 or more");
    }
}
