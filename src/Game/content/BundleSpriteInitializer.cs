using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Pulls one atlas sprite out of a bundle when a template's object is created, then removes itself.</summary>
public class BundleSpriteInitializer : WObject
{
    public Sprite? m_Sprite;
    public string m_BundleName = "";
    public string m_Path = "";
    public string m_AtlasName = "";
    public string m_SpriteName = "";

    // Templates set the fields before the object wakes.
    protected override void Awake()
    {
        if (m_Sprite == null) return;
        m_Sprite.Atlas = ResourceManager.Instance.LoadBundle<Atlas>(m_BundleName, m_Path + m_AtlasName, ".asset");
        m_Sprite.SpriteName = m_SpriteName;
        DisposeObject();
    }

    public override void DisposeObject() => CacheGameObject.DestroyComponentImmediate(this);
}
