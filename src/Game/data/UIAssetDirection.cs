using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A pooled fly-up of an item icon and a quantity at a currency label.</summary>
public partial class UIAssetDirection : WObject, IAnimationEventReceiver
{
    public const string kCLIP_FLY = "Fly";
    public const string kEVENT_RELEASE = "Release";

    public Sprite? m_SpriteOfItem;
    public Label? m_LabelOfQty;
    public int kMAX_CELL_SIZE = 48;

    public void UpdateUI(int itemCode, int qty)
    {
        if (m_SpriteOfItem != null) DataHooks.UpdateItemSprite(m_SpriteOfItem, itemCode, kMAX_CELL_SIZE);
        if (m_LabelOfQty != null) m_LabelOfQty.Text = qty.ToString(CultureInfo.InvariantCulture);
        Show();
    }

    public void OnAnimationEvent(string name)
    {
        if (name == kEVENT_RELEASE) DisposeObject();
    }

    /// <summary>Back to its pool.</summary>
    public override void DisposeObject() => PoolManager.Instance.Push<UIAssetDirection>(this);
}
