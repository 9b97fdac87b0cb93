namespace Quillmere.Sdk.Platform;

/// <summary>How a scripted service answers one request.</summary>
public enum Outcome
{
    Success,
    Failure,
    Cancel,
    /// <summary>The request is taken and never answered.</summary>
    NoAnswer,
}

/// <summary>One scripted answer: its outcome, how long it takes, and the error text of a failure.</summary>
public sealed record Answer(Outcome Outcome = Outcome.Success, TimeSpan Delay = default, string? Error = null)
{
    public static readonly Answer Ok = new();
    public static Answer Fail(string error = "scripted failure") => new(Outcome.Failure, default, error);
    public static readonly Answer Cancelled = new(Outcome.Cancel);
    public static readonly Answer Never = new(Outcome.NoAnswer);
    public Answer After(TimeSpan delay) => this with { Delay = delay };
}

/// <summary>
/// Answers queued for one kind of request; when the queue is empty the default answers. Thread-safe,
/// since requests may come from the game's thread and answers leave on workers.
/// </summary>
public sealed class AnswerQueue
{
    private readonly Queue<Answer> _queue = new();

    public Answer Default { get; set; } = Answer.Ok;

    public AnswerQueue Then(Answer answer)
    {
        lock (_queue) _queue.Enqueue(answer);
        return this;
    }

    public Answer Next()
    {
        lock (_queue) return _queue.Count > 0 ? _queue.Dequeue() : Default;
    }

    public void Clear()
    {
        lock (_queue) _queue.Clear();
    }
}
