using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Tells the player a note was found: it wipes in over the story and fades after a while. A note found
/// for the first time is asked of the server first, and the toast with its "+N" shows only once it is granted.
/// It never holds play.
/// </summary>
public partial class UIStoryToast : UIBaseReward
{
    public const string kSPRITE_ICON_NOTE = "toast_icon_note";
    public const int kTEXT_NOTE_POPUP_FORMAT = 1520;
    public const int kREWARD_TYPE_NOTE = 3;

    public VNRewardData? m_Data;
    public Label? m_LabelOfToast;
    public Sprite? m_SpriteOfIcon;
    public Panel? m_PanelOfMask;
    public SceneObject? m_RootOfFirstReward;
    public Label? m_LabelOfFirstRewardQty;
    public SceneObject? m_RootOfToast;

    private Coroutine? m_Showing;

    public override void UpdateUI(VNRewardData reward)
    {
        if (reward == null || reward.TYPE != kREWARD_TYPE_NOTE) return;
        if (m_PanelOfMask != null) m_PanelOfMask.ClipOffset = new Vector2(kSLIDE_FROM, 0);
        m_Data = reward;
        UpdateIconAndLabel();
        if (DataManager.Instance.HasItemQty(reward.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage))
        {
            m_RootOfFirstReward?.SetActive(false);
            ShowToast();
            return;
        }
        m_RootOfFirstReward?.SetActive(true);
        var asked = reward;
        NetworkManager.Instance.ReqObtainSceneReward(reward.ITEM_CODE, reward.QTY, () =>
        {
            // Only the note still asked about is announced.
            if (!IsAlive(this) || !ReferenceEquals(m_Data, asked)) return;
            ShowToast();
        });
    }

    /// <summary>A note from a server reward: announced without asking the server; the bonus part stays as it was.</summary>
    public void UpdateNoteUI(int noteItemCode)
    {
        m_Data = new VNRewardData { TYPE = kREWARD_TYPE_NOTE, ITEM_CODE = noteItemCode };
        UpdateIconAndLabel();
    }

    private void UpdateIconAndLabel()
    {
        if (m_Data == null) return;
        var format = TextManager.Instance.GetBundleText(kTEXT_NOTE_POPUP_FORMAT);
        var name = TextManager.Instance.GetBundleText(m_Data.ITEM_CODE);
        if (m_LabelOfToast != null) m_LabelOfToast.Text = Josa.ReplaceJosa(string.Format(CultureInfo.InvariantCulture, format, name));
        var note = TableManager.Instance.GetNoteData(m_Data.ITEM_CODE);
        if (m_LabelOfFirstRewardQty != null)
            m_LabelOfFirstRewardQty.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", note?.STORY_REWARD ?? 0);
        if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateCommon(m_SpriteOfIcon, kSPRITE_ICON_NOTE, false, 0);
    }

    /// <summary>Shows the toast from the start of its wipe.</summary>
    public void ShowToast()
    {
        Show();
        if (m_Showing != null) StopCoroutine(m_Showing);
        m_Showing = StartCoroutine(ToastRoutine());
    }

    private IEnumerator ToastRoutine()
    {
        m_RootOfToast?.SetActive(true);
        if (m_PanelOfMask != null) m_PanelOfMask.Alpha = 1f;
        var t = 0f;
        while (t < kSLIDE_TIME)
        {
            if (m_PanelOfMask != null) m_PanelOfMask.ClipOffset = new Vector2(kSLIDE_FROM * (1f - t / kSLIDE_TIME), 0);
            yield return null;
            t += Time.DeltaTime;
        }
        if (m_PanelOfMask != null) m_PanelOfMask.ClipOffset = Vector2.Zero;
        t = 0f;
        while (t < kSTAY_TIME)
        {
            yield return null;
            t += Time.DeltaTime;
        }
        t = 0f;
        while (t < kFADE_TIME)
        {
            if (m_PanelOfMask != null) m_PanelOfMask.Alpha = 1f - t / kFADE_TIME;
            yield return null;
            t += Time.DeltaTime;
        }
        m_Showing = null;
        m_RootOfToast?.SetActive(false);
    }

    /// <summary>Whether the toast is on screen now.</summary>
    public bool IsToastShown => CacheGameObject.ActiveInHierarchy && m_RootOfToast != null && m_RootOfToast.ActiveSelf;

    public override void Hide()
    {
        m_Data = null;
        if (m_Showing != null) StopCoroutine(m_Showing);
        m_Showing = null;
        m_RootOfToast?.SetActive(false);
        base.Hide();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        Hide();
        EnableDirection = false;
    }

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }
}
