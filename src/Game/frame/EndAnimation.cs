using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Hears its object's animation end: runs the configured callback, or hides the object.</summary>
public class EndAnimation : WObject, IAnimationEventReceiver
{
    public const string kEND_ANIMATION = "__END_ANIMATION__";
    public const string kEND_ANIMATION_INACTIVE = "__END_ANIMATION_INACTIVE_";

    public Action? m_Callback;

    public void OnAnimationEvent(string name)
    {
        if (name == kEND_ANIMATION) m_Callback?.Invoke();
        else if (name == kEND_ANIMATION_INACTIVE) CacheGameObject.SetActive(false);
    }

    public override void DisposeObject() => m_Callback = null;
}
