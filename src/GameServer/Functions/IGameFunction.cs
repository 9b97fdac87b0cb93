using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions;

/// <summary>What a function needs of the player's document.</summary>
public enum PlayerAccess
{
    /// <summary>No sign-in, no document (server data).</summary>
    None,
    /// <summary>Signed in; the document must exist.</summary>
    Existing,
    /// <summary>Signed in; the function may create the document (the sign-in load).</summary>
    CreateIfMissing,
}

/// <summary>
/// One callable operation, keyed by function name and API type. Each lives in its own file and is
/// found by reflection; it runs inside one transaction on the player's document and may be run again
/// on a fresh copy when a concurrent call of the same player won the race, so it must change nothing
/// but the context's document.
/// </summary>
public interface IGameFunction
{
    /// <summary>The callable name ("user", "story", "onUpdateActiveDT", ...).</summary>
    string Name { get; }

    /// <summary>The envelope's <c>API_TYPE</c> this operation answers; null for functions without API types.</summary>
    int? ApiType { get; }

    PlayerAccess Access { get; }

    /// <summary>
    /// Does the operation look at the player's clear records (<see cref="PlayerDocument.Clears"/>)? They grow with
    /// every episode, so an operation that never does is run without reading them.
    /// </summary>
    bool ReadsClears => true;

    /// <summary>Runs the operation and returns the reply object.</summary>
    ValueTask<JsonObject> RunAsync(FunctionContext context);
}
