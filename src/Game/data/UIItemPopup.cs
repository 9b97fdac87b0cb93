using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Shows obtained items one at a time from a queue and closes itself after the last.</summary>
public partial class UIItemPopup : WLayer
{
    public static int kTEXT_ITEM_NAME_FORMAT = 1211;
    public const string kCLIP_SHOW = "Show";

    public Label? m_LabelOfItem;
    public Sprite? m_SpriteOfIcon;
    public Label? m_LabelOfItemQty;
    public KeyframeAnimator? m_Animation;
    public int m_SizeOfIcon = 180;
    public Queue<ItemQtyData>? m_Queue = new();

    /// <summary>An empty queue closes the popup at once, inside this call.</summary>
    public void UpdateUI(Queue<ItemQtyData>? queue)
    {
        if (queue == null || queue.Count == 0)
        {
            GameManager.Instance.Pop<UIItemPopup>();
            return;
        }
        m_Queue = queue;
        UpdateUI(queue.Dequeue());
    }

    public void UpdateUI(ItemQtyData data)
    {
        var item = TableManager.Instance.GetItemData(data.ITEM_CODE);
        // Notes have their own toast; a code without an item row has nothing to show either.
        if (item == null || item.ITEM_TYPE == ItemData.kTYPE.Note)
        {
            OnEscapeEvent();
            return;
        }
        var name = DataHooks.GetBundleText(data.ITEM_CODE);
        var qty = data.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfItem != null) m_LabelOfItem.Text = Josa.ReplaceJosa(DataHooks.GetBundleText(kTEXT_ITEM_NAME_FORMAT).Replace("{0}", name).Replace("{1}", qty));
        if (m_LabelOfItemQty != null) m_LabelOfItemQty.Text = qty;
        var icon = item.ITEM_TYPE == ItemData.kTYPE.Costume ? data.ITEM_CODE + Constants.kOFFSET_COSTUME_ICON : data.ITEM_CODE;
        if (m_SpriteOfIcon != null) DataHooks.UpdateItemSprite(m_SpriteOfIcon, icon, m_SizeOfIcon);
        m_Animation?.Play(kCLIP_SHOW);
        DataHooks.PlayEffect(kSFX.REWARD);
    }

    /// <summary>The advance step: the next item, or close after the last.</summary>
    public override void OnEscapeEvent()
    {
        DataHooks.PlayEffect(kSFX.CONFIRM);
        if (m_Queue != null && m_Queue.Count > 0) UpdateUI(m_Queue.Dequeue());
        else GameManager.Instance.Pop<UIItemPopup>();
    }

    public override void DisposeObject()
    {
        m_Queue?.Clear();
        m_Queue = null;
        base.DisposeObject();
    }
}
