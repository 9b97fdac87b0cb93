using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The widgets of one required item of a costume: its icon, name, favour tag and owned check.</summary>
[Serializable]
public class CostumeIfDataFormat
{
    private const int kCHECK_SIZE = 28;

    public SceneObject? m_Root;
    public Sprite? m_SpriteOfItem;
    public Label? m_LabelOfItem;
    public SceneObject? m_RootOfFavorTag;
    public Sprite? m_SpriteOfCheck;

    /// <summary>The item's icon and a check for whether the player owns at least one.</summary>
    public void UpdateUI(int itemCode)
    {
        if (m_SpriteOfItem != null) SpriteManager.Instance.UpdateItem(m_SpriteOfItem, itemCode, false);
        if (m_SpriteOfCheck != null)
        {
            var owned = DataManager.Instance.HasItemQty(itemCode, 1, false, UIShop.kNOTIFY.ShowShopPackage);
            SpriteManager.Instance.UpdateCheckIcon(m_SpriteOfCheck, owned, kCHECK_SIZE);
        }
    }

    /// <summary>A wardrobe row: its item's icon and name, and the favour tag when it rewards favour.</summary>
    public void UpdateUI(ClosetData data)
    {
        if (m_SpriteOfItem != null) SpriteManager.Instance.UpdateItem(m_SpriteOfItem, data.INDEX, false);
        if (m_LabelOfItem != null) m_LabelOfItem.Text = TextManager.Instance.GetBundleText(data.INDEX);
        m_RootOfFavorTag?.SetActive(data.REWARD > 0);
    }
}
