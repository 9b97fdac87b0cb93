using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Fills a template's label from a text code when the object is created, then removes itself.</summary>
public class TextInitializer : WObject
{
    public enum kTYPE
    {
        Local = 0,
        Bundle = 1,
    }

    public Label? m_Label;
    public int m_TextCode;
    public kTYPE m_Type = kTYPE.Bundle;

    // Templates set the fields before the object wakes.
    protected override void Awake()
    {
        if (m_Label != null)
        {
            switch (m_Type)
            {
                case kTYPE.Local:
                    m_Label.Text = TextManager.Instance.GetLocalText(m_TextCode);
                    break;
                case kTYPE.Bundle:
                    m_Label.Text = TextManager.Instance.GetBundleText(m_TextCode);
                    break;
            }
        }
        DisposeObject();
    }

    public override void DisposeObject() => CacheGameObject.DestroyComponentImmediate(this);
}
