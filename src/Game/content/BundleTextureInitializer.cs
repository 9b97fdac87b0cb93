using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Pulls one texture out of a bundle when a template's object is created, then removes itself.</summary>
public class BundleTextureInitializer : WObject
{
    public TextureWidget? m_Texture;
    public string m_BundleName = "";
    public string m_TextureName = "";
    public string m_TexturePath = "";

    // Templates set the fields before the object wakes.
    protected override void Awake()
    {
        if (m_Texture == null) return;
        m_Texture.Texture = ResourceManager.Instance.LoadBundle<Texture2D>(m_BundleName, m_TexturePath + m_TextureName, ".png");
        DisposeObject();
    }

    public override void DisposeObject() => CacheGameObject.DestroyComponentImmediate(this);
}
