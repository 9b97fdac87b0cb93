using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Base of every story presentation layer: takes its part of a row, plays it as a direction that may
/// span frames, reports whether it still runs, calls its end callback once when it is over and can be
/// told to jump to its end. Story layers never take the back key and never count as the top layer.
/// </summary>
public abstract class UIBaseVNLayer : WLayer
{
    /// <summary>Raised each time any story layer's running flag is set to false.</summary>
    public static event Action? OnFinishDirectionEvent;

    protected Coroutine? m_Coroutine;
    protected Action? m_EndCallback;
    protected bool m_IsEnableDirection;

    /// <summary>The running flag; lowering it raises <see cref="OnFinishDirectionEvent"/> even when it was already low.</summary>
    public bool EnableDirection
    {
        get => m_IsEnableDirection;
        set
        {
            if (!value) OnFinishDirectionEvent?.Invoke();
            m_IsEnableDirection = value;
        }
    }

    /// <summary>A hidden layer never counts as running.</summary>
    public bool IsEnableDirection() => m_IsEnableDirection && Component.IsAlive(this) && CacheGameObject.ActiveSelf;

    public void UpdateEndCallback(Action? callback) => m_EndCallback = callback;

    /// <summary>Clears the callback before calling it, so a callback that starts the next direction here keeps its own.</summary>
    public void ExecuteEndCallback()
    {
        var callback = m_EndCallback;
        m_EndCallback = null;
        callback?.Invoke();
    }

    public void StopVNCoroutine()
    {
        if (m_Coroutine == null) return;
        StopCoroutine(m_Coroutine);
        m_Coroutine = null;
    }

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    /// <summary>
    /// Jumps the running direction to its end state, lowers the flag and calls the end callback; does
    /// nothing when idle. A layer may refuse (a line that must type out, a video) and leave both alone.
    /// </summary>
    public abstract void FinishDirection();

    /// <summary>Drops the static subscribers (tests return all static state with one reset).</summary>
    internal static void ResetEvents() => OnFinishDirectionEvent = null;

    /// <summary>The common end of a direction: flag down, routine forgotten, callback.</summary>
    protected void EndDirection()
    {
        EnableDirection = false;
        m_Coroutine = null;
        ExecuteEndCallback();
    }
}
