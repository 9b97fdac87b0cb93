using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>One developer function: called by the developer tools with the administrator credential, never by the game.</summary>
internal interface IDeveloperFunction
{
    string Name { get; }

    /// <summary>Runs the function; a refusal throws <see cref="FunctionException"/>.</summary>
    Task<JsonObject> RunAsync(JsonObject argument, DeveloperCall call);
}

/// <summary>What one developer call sees.</summary>
internal sealed record DeveloperCall(DeveloperData Data, long Now, CancellationToken Aborted);
