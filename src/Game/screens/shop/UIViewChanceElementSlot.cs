/*
 * Shows one pooled row of the odds list in one of two looks. The UpdateUI without arguments writes
 * the column heads over the dark band; the other writes an outcome and hides the band. Both set
 * texts, colours and band each time, so nothing of a row's former use remains.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A row of the odds list: the column heads, or one outcome with its quantity and chance.</summary>
public partial class UIViewChanceElementSlot : UIViewChanceBaseSlot
{
    public const int kSTRING_NAME = 1061;
    public const int kSTRING_QTY = 1062;
    public const int kSTRING_PROB = 1063;

    public Label? m_LabelOfName;
    public Label? m_LabelOfQty;
    public Label? m_LabelOfProb;
    public SceneObject? m_RootOfHeader;

    public void UpdateUI()
    {
        Set(TextManager.Instance.GetBundleText(kSTRING_NAME), TextManager.Instance.GetBundleText(kSTRING_QTY), TextManager.Instance.GetBundleText(kSTRING_PROB));
        Paint(Palette.Paper, Palette.Amber);
        m_RootOfHeader?.SetActive(true);
        Show();
    }

    /// <summary>
    /// The sum is the total weight of the item's outcomes and must be above zero, since the chance
    /// divides by it; AddInfo skips items that fail this. A weight of 1 in a sum of 8 gives 0.125 *
    /// 100, shown as "12.500%".
    /// </summary>
    public void UpdateUI(ItemProbData outcome, int sum)
    {
        Set(TextManager.Instance.GetBundleText(outcome.ITEM_CODE), outcome.QTY.ToString(CultureInfo.InvariantCulture), FormatChance(outcome.PROB, sum));
        Paint(Palette.Ink, Palette.AmberDeep);
        m_RootOfHeader?.SetActive(false);
        Show();
    }

    /// <summary>The chance in percent with three decimals, in single precision.</summary>
    public static string FormatChance(int prob, int sum) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.000}%", (float)prob / sum * 100f);

    private void Paint(Color text, Color chance)
    {
        if (m_LabelOfName != null) m_LabelOfName.Color = text;
        if (m_LabelOfQty != null) m_LabelOfQty.Color = text;
        if (m_LabelOfProb != null) m_LabelOfProb.Color = chance;
    }

    private void Set(string name, string qty, string prob)
    {
        if (m_LabelOfName != null) m_LabelOfName.Text = name;
        if (m_LabelOfQty != null) m_LabelOfQty.Text = qty;
        if (m_LabelOfProb != null) m_LabelOfProb.Text = prob;
    }

    public override void DisposeObject() => PoolManager.Instance.Push<UIViewChanceElementSlot>(this);
}
