/*
 * Shows the held mails as pooled rows. Initialization prepares the pools and asks the server to
 * clear invalid mails, and Show, passed as the callback, reveals the box and makes the rows.
 * Refresh rebuilds them after the data has changed, either on a notification or after a reply. The
 * popup for collecting rewards is opened with a list of mails picked here.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The mail box: the player's mails as rows, or a notice when there are none; collect all and delete the read.</summary>
public partial class UIMail : WLayer
{
    public enum kNOTIFY { Refresh = 0 }

    public const int kTEXT_NOTHING_TO_DELETE = 7500;

    public SceneObject? m_Root;
    public ScrollView? m_ScrollView;
    public Grid? m_Grid;
    public SceneObject? m_RootOfEmpty;
    public List<UIMailSlot> m_List = new();

    public override void Initialization()
    {
        base.Initialization();
        // Hidden until Show runs as the request's callback, so rows for mails about to be cleared
        // don't appear.
        m_Root?.SetActive(false);
        var template = Resources.LoadTemplate(Constants.kPREFAB_UI_MAIL_SLOT);
        if (template != null) PoolManager.Instance.Create<UIMailSlot>(template, 1);
        UIMailRewardSlot.CreatePool();
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowTopBar);
        NetworkManager.Instance.ReqClearInvalidMail(Show);
    }

    public override void Show()
    {
        base.Show();
        m_Root?.SetActive(true);
        MakeSlot();
    }

    /// <summary>
    /// Only appends, so m_List must be empty beforehand; Refresh clears it for that reason.
    /// </summary>
    public void MakeSlot()
    {
        foreach (var mail in DataManager.Instance.UserMailData)
        {
            var slot = PoolManager.Instance.Pop<UIMailSlot>(m_Grid?.Transform);
            if (slot == null) continue;
            slot.UpdateUI(mail);
            m_List.Add(slot);
        }
        m_RootOfEmpty?.SetActive(m_List.Count == 0);
        m_Grid?.Reposition();
        m_ScrollView?.ResetPosition();
    }

    public void Refresh()
    {
        // Rows are disposed before the list forgets them, as it is the only record here of which
        // slots are in use.
        foreach (var slot in m_List) slot.DisposeObject();
        m_List.Clear();
        MakeSlot();
    }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.Refresh) Refresh();
    }

    public void OnTouchObtainAll()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // FindAll copies the matches into a new list, so the selection made before the request is
        // the one the popup receives, whatever happens to UserMailData meanwhile.
        var pending = DataManager.Instance.UserMailData.FindAll(HasPendingReward);
        if (pending.Count == 0) return;
        // OPEN_DT 0 marks an unopened mail. One such mail is enough to send the open request
        // first, and the popup then waits for the reply.
        if (pending.Exists(m => m.OPEN_DT == 0))
        {
            NetworkManager.Instance.ReqOpenMail(null, () =>
            {
                Refresh();
                ShowMailPopup(pending);
            });
            return;
        }
        ShowMailPopup(pending);
    }

    /// <summary>
    /// A mail without rewards is never pending: OBTAIN_DT 0 with an empty REWARD gives false, and
    /// with one reward gives true.
    /// </summary>
    public static bool HasPendingReward(MailData mail) => mail.OBTAIN_DT == 0 && mail.REWARD.Count > 0;

    public void ShowMailPopup(List<MailData> list) =>
        GameManager.Instance.Push<UIMailPopup>(p => p.UpdateUI(list), Constants.kPREFAB_UI_MAIL_POPUP);

    public void OnTouchDeleteAll()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Asks the server only if at least one mail is opened and has nothing left to collect.
        // Unread mails and those with uncollected rewards don't count, and if there are no others
        // the toast appears.
        if (DataManager.Instance.UserMailData.Exists(m => m.OPEN_DT != 0 && !HasPendingReward(m)))
        {
            NetworkManager.Instance.ReqDeleteMail(0, Refresh);
            return;
        }
        PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_NOTHING_TO_DELETE, null, 0f, false);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIMail>();
    }

    public override void DisposeObject()
    {
        foreach (var slot in m_List) slot.DisposeObject();
        m_List.Clear();
        // Pairs with the ShowTopBar notice sent in Initialization.
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.HideTopBar);
        base.DisposeObject();
    }

    /// <summary>Opens the mail of that id in its popup, for screens whose reply names a new mail; false when it is not held.</summary>
    public static bool OpenMailById(long mailId)
    {
        var mail = DataManager.Instance.UserMailData.Find(m => m.MAIL_ID == mailId);
        if (mail == null) return false;
        // The popup opens only in the reply to the request, while true is returned at once and
        // means that the mail was found.
        NetworkManager.Instance.ReqOpenMail(mail, () => UIMailPopup.Open(mail));
        return true;
    }
}
