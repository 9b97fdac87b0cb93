/*
 * Writes a shop row's name into a pooled heading of the odds list, and returns the heading to its
 * pool on disposal.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The odds list's heading for one shop row.</summary>
public partial class UIViewChanceTitle : UIViewChanceBaseSlot
{
    public Label? m_Label;

    public void UpdateUI(ShopData data)
    {
        if (m_Label != null) m_Label.Text = TextManager.Instance.GetBundleText(data.INDEX);
        Show();
    }

    public override void DisposeObject() => PoolManager.Instance.Push<UIViewChanceTitle>(this);
}
