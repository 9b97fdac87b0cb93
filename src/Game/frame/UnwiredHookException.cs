namespace Quillmere.Game;

/// <summary>Thrown by a hook the start sequence never connected, naming it, so a missing wire shows at once
/// instead of a guess (the device clock, a quiet no-op) standing in for the manager.</summary>
public sealed class UnwiredHookException : InvalidOperationException
{
    public UnwiredHookException(string hook) : base($"hook {hook} was never wired") => Hook = hook;

    public string Hook { get; }
}
