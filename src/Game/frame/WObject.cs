using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Base of the game's scene objects: caches its object and transform.</summary>
public abstract class WObject : Behaviour
{
    private SceneObject? m_CacheGameObject;
    private Transform? m_CacheTransform;

    public SceneObject CacheGameObject => m_CacheGameObject ??= SceneObject;
    public Transform CacheTransform => m_CacheTransform ??= Transform;

    public abstract void DisposeObject();

    public virtual void Show() => CacheGameObject.SetActive(true);

    public virtual void Hide() => CacheGameObject.SetActive(false);
}
