using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The published odds: for every shop row selling a random item, a heading, then per random item the column
/// heads and one row per outcome with its chance. An item whose weights sum to nothing lists no outcomes.
/// </summary>
public partial class UIViewChance : WLayer
{
    public ScrollView? m_ScrollView;
    public List<UIViewChanceBaseSlot> m_List = new();
    /// <summary>The rows' parent inside the scroll view, at the top of its clip.</summary>
    public SceneObject? m_RootOfContent;

    public override void Initialization()
    {
        base.Initialization();
        var pools = PoolManager.Instance;
        if (!pools.HasKey<UIViewChanceTitle>()) pools.Create<UIViewChanceTitle>(Constants.kPREFAB_UI_VIEW_CHANCE_TITLE, 1);
        if (!pools.HasKey<UIViewChanceElementSlot>()) pools.Create<UIViewChanceElementSlot>(Constants.kPREFAB_UI_VIEW_CHANCE_ELEMENT, 3);
        AddInfo();
        UpdatePosition();
    }

    public void AddInfo()
    {
        var tables = TableManager.Instance;
        var parent = m_RootOfContent?.Transform ?? m_ScrollView?.Transform ?? CacheTransform;
        foreach (var row in tables.GetShopDatas())
        {
            if (!row.REWARD.Exists(r => tables.IsRandomItem(r.ITEM_CODE))) continue;
            var title = PoolManager.Instance.Pop<UIViewChanceTitle>(parent);
            if (title == null) continue;
            title.CacheTransform.SetAsLastSibling();
            title.UpdateUI(row);
            m_List.Add(title);
            foreach (var reward in row.REWARD)
            {
                if (!tables.IsRandomItem(reward.ITEM_CODE)) continue;
                var outcomes = tables.GetRandomItemRewards(reward.ITEM_CODE) ?? new List<ItemProbData>();
                var sum = 0;
                foreach (var o in outcomes) sum += o.PROB;
                // Weights that sum to nothing give no chances to publish.
                if (sum <= 0) continue;
                Add(parent)?.UpdateUI();
                foreach (var o in outcomes) Add(parent)?.UpdateUI(o, sum);
            }
        }
    }

    private UIViewChanceElementSlot? Add(Transform parent)
    {
        var row = PoolManager.Instance.Pop<UIViewChanceElementSlot>(parent);
        if (row == null) return null;
        row.CacheTransform.SetAsLastSibling();
        m_List.Add(row);
        return row;
    }

    public void UpdatePosition()
    {
        var y = 0f;
        foreach (var row in m_List)
        {
            row.CacheTransform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
            y -= row.GetHeight();
        }
        m_ScrollView?.ResetPosition();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Pop<UIViewChance>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_List);
        base.DisposeObject();
    }
}
