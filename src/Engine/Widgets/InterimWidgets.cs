/*
 * Raises a click event only while the button is active and enabled, and runs the emitter as a
 * timer that Play restarts from zero and Update ends.
 */
namespace Quillmere.Engine;

// Interim until the toolkit's button and particle emitter land; same members, no drawing.

public class Button : Behaviour, IPointerHandler
{
    public event Action? Clicked;
    public void Click() { if (IsActiveAndEnabled) Clicked?.Invoke(); }
    void IPointerHandler.OnClick() => Click();
}

public class ParticleEmitter : Behaviour
{
    private float _age;
    public float Duration { get; set; } = 2;
    public bool PlayOnEnable { get; set; } = true;
    public bool IsEmitting { get; private set; }
    /// <summary>
    /// Hides any inherited member instead of overriding it, so a call through a base-typed
    /// reference does not reach this one.
    /// </summary>
    public new bool IsAlive => IsEmitting;

    public void Play() { _age = 0; IsEmitting = true; }
    public void Stop() => IsEmitting = false;

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    protected internal override void Update()
    {
        if (!IsEmitting) return;
        _age += Time.DeltaTime;
        // A Duration of zero or less ends on the first update after Play.
        if (_age >= Duration) IsEmitting = false;
    }
}
