using System.Collections.Concurrent;

namespace Quillmere.Sdk.Backend;

/// <summary>Names of the operations a test can script.</summary>
public static class BackendOperation
{
    public const string Dependencies = "dependencies";
    public const string SignInAnonymously = "auth/anonymous";
    public const string SignInWithCredential = "auth/credential";
    public const string Reload = "auth/reload";
    public const string Link = "auth/link";
    public const string Delete = "auth/delete";
    public const string SignOut = "auth/signout";
    public const string Identity = "identity";
    public const string AnyFunction = "functions/*";
    public const string LogEvent = "analytics";
    public const string Subscribe = "messaging/subscribe";
    public const string Unsubscribe = "messaging/unsubscribe";

    /// <summary>The callable function of that name.</summary>
    public static string Function(string name) => "functions/" + name;
}

public enum ScriptedKind { Real, Succeed, Fail, Cancel, NoAnswer, Delay }

/// <summary>What a scripted operation does instead of (or before) the real call.</summary>
public sealed record ScriptedOutcome(ScriptedKind Kind, string? Text = null, TimeSpan Wait = default)
{
    /// <summary>The real call.</summary>
    public static ScriptedOutcome Real { get; } = new(ScriptedKind.Real);

    /// <summary>Succeeds without the server; a callable function answers <paramref name="text"/>, a sign-in makes a local user of that id.</summary>
    public static ScriptedOutcome Succeed(string? text = null) => new(ScriptedKind.Succeed, text);

    public static ScriptedOutcome Fail(string message = "scripted failure") => new(ScriptedKind.Fail, message);

    public static ScriptedOutcome Cancel() => new(ScriptedKind.Cancel);

    /// <summary>Never answers: the call ends by the time-out.</summary>
    public static ScriptedOutcome NoAnswer() => new(ScriptedKind.NoAnswer);

    /// <summary>Waits, then makes the real call.</summary>
    public static ScriptedOutcome Delay(TimeSpan wait) => new(ScriptedKind.Delay, null, wait);
}

/// <summary>The scripting hook: outcomes per operation, once (queued) or always, and a record of every operation started.</summary>
public sealed class BackendScript
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<ScriptedOutcome>> _once = new();
    private readonly ConcurrentDictionary<string, ScriptedOutcome> _always = new();
    private readonly ConcurrentQueue<(string Operation, string? Argument)> _calls = new();

    /// <summary>Every later run of the operation has this outcome (until <see cref="Clear"/>).</summary>
    public void Always(string operation, ScriptedOutcome outcome) => _always[operation] = outcome;

    /// <summary>The next run of the operation has this outcome; several queue up in order.</summary>
    public void Once(string operation, ScriptedOutcome outcome) =>
        _once.GetOrAdd(operation, _ => new ConcurrentQueue<ScriptedOutcome>()).Enqueue(outcome);

    public void Clear()
    {
        _once.Clear();
        _always.Clear();
    }

    /// <summary>How many of the latest operations <see cref="Calls"/> keeps.</summary>
    public const int KeptCalls = 1000;

    /// <summary>The latest operations started, in order, with their argument text where they have one.</summary>
    public IReadOnlyList<(string Operation, string? Argument)> Calls => _calls.ToArray();

    internal ScriptedOutcome Take(string? argument, params string[] operations)
    {
        _calls.Enqueue((operations[0], argument));
        while (_calls.Count > KeptCalls) _calls.TryDequeue(out _);
        foreach (var op in operations)
            if (_once.TryGetValue(op, out var q) && q.TryDequeue(out var o)) return o;
        foreach (var op in operations)
            if (_always.TryGetValue(op, out var o)) return o;
        return ScriptedOutcome.Real;
    }
}
