using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The outcome of one running call, written once by the backend's thread and read by the routine
/// on the main thread: either the error flag or the whole parsed reply, published in one reference write.</summary>
public sealed class CallOutcome
{
    private sealed record Result(bool IsError, JsonNode? Json);

    private volatile Result? m_Result;

    public bool isError => m_Result?.IsError ?? false;
    public JsonNode? json => m_Result?.Json;
    public bool IsComplete => m_Result != null;

    /// <summary>Stores the outcome; only the first store counts.</summary>
    public void Publish(bool error, JsonNode? reply) =>
        Interlocked.CompareExchange(ref m_Result, new Result(error, error ? null : reply), null);
}
