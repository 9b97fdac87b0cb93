/*
 * Shows one ad picture and opens its address on touch. UpdateUI keeps the data for OnBtn, and
 * DisposeObject drops data and texture before pooling the banner.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One banner of the quit popup; a touch opens its page.</summary>
public partial class UIQuitBanner : WObject
{
    public TextureWidget? m_Texture;
    public BaseAdData? m_Data;

    public void UpdateUI(BaseAdData data)
    {
        m_Data = data;
        var texture = ResourceManager.Instance.LoadBundle<Texture2D>("Ads", "Ads/" + data.BANNER_NAME, ".png");
        if (m_Texture != null)
        {
            m_Texture.Texture = texture;
            // The widget takes the picture's own pixel size; when loading gives null, the former
            // size stays.
            if (texture != null)
            {
                m_Texture.Width = texture.Width;
                m_Texture.Height = texture.Height;
            }
        }
        Show();
    }

    public void OnBtn()
    {
        if (m_Data != null) UtilManager.Instance.OpenURL(m_Data.AOS_URL, null);
    }

    public override void DisposeObject()
    {
        // With the data gone, a late OnBtn does nothing.
        m_Data = null;
        if (m_Texture != null) m_Texture.Texture = null;
        PoolManager.Instance.Push<UIQuitBanner>(this);
    }
}
