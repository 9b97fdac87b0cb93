/*
 * Plays an asynchronous service start whose ending is set by Script. InitializeAsync records the
 * environment, moves the state to Initializing and returns a task; a posted job later sets the
 * final state and completes that task. InitializationOptions carries the environment name, which
 * is null until set.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.EngineServices;

public enum ServicesInitializationState { Uninitialized, Initializing, Initialized }

public sealed class InitializationOptions
{
    public string? EnvironmentName { get; private set; }

    public InitializationOptions SetEnvironmentName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("the environment name is empty", nameof(name));
        EnvironmentName = name;
        return this;
    }
}

/// <summary>The engine vendor's online-services core: one asynchronous start per process, in a named environment.</summary>
public sealed class EngineServicesCore
{
    /// <summary>
    /// Written by the caller of InitializeAsync and by the posted job, so it is volatile for
    /// readers on other threads.
    /// </summary>
    private volatile ServicesInitializationState _state;

    public static EngineServicesCore Instance { get; set; } = new();

    /// <summary>Success, Failure (faulted task), Cancel (cancelled task), NoAnswer (never ends).</summary>
    public Answer Script { get; set; } = Answer.Ok;
    public ServicesInitializationState State => _state;
    public string? Environment { get; private set; }
    public int Starts { get; private set; }

    public Task InitializeAsync(InitializationOptions options)
    {
        Starts++;
        Environment = options.EnvironmentName;
        _state = ServicesInitializationState.Initializing;
        // Read once, so replacing Script later does not change how this start ends.
        var a = Script;
        // Continuations are queued rather than run inside SetResult, so awaiting code does not
        // hold up the worker.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The state stays Initializing and the task never completes; a caller that must go on
        // needs its own time-out.
        if (a.Outcome == Outcome.NoAnswer) return tcs.Task;
        SdkWorker.Post(a.Delay, () =>
        {
            // The state is set before the task completes, so code resuming from an await sees the
            // final value. Cancel and failure both return to Uninitialized.
            switch (a.Outcome)
            {
                case Outcome.Success: _state = ServicesInitializationState.Initialized; tcs.SetResult(); break;
                case Outcome.Cancel: _state = ServicesInitializationState.Uninitialized; tcs.SetCanceled(); break;
                default: _state = ServicesInitializationState.Uninitialized; tcs.SetException(new InvalidOperationException(a.Error ?? "services did not start")); break;
            }
        });
        return tcs.Task;
    }
}
