/*
 * Shows one mail or the sum of all pending mails, and runs the collect from touch to result.
 * OnTouch starts a coroutine that opens a UIMailSelectPopup for each select box and waits for it
 * to close; when all are answered, ReqObtain sends the request and the reply goes through
 * ShowObtainItemDirection. A null m_Data stands for the collect-all mode throughout. m_IsSelecting
 * and m_IsRequesting cover the two waiting phases, so a second touch starts nothing. Replies can
 * arrive after the popup is gone, so their callbacks check that it is alive first.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One mail (title, message, expiry, rewards) or the summed rewards of every pending mail, with the one
/// button that collects them (choosing from select boxes first) or, once collected, deletes the mail.</summary>
public partial class UIMailPopup : WLayer
{
    /// <summary>
    /// Cancel comes from UIMailSelectPopup when the player closes it without confirming; Refresh
    /// redraws the veils and the button from m_Data.
    /// </summary>
    public enum kNOTIFY { Cancel = 0, Refresh = 1 }

    public static int kTEXT_OBATIN_ALL_TITLE = 1047;
    public static int kTEXT_OBATIN_ALL_MESSAGE = 1048;
    // The gift items use the codes around 1042, so the collect label has its own.
    public const int kTEXT_OBTAIN = 1940;
    public const int kTEXT_DELETE = 1043;
    public const int kTEXT_EXPIRE_FORMAT = 1941;
    public const int kSTORE_REVIEW_ITEM = 202;
    /// <summary>
    /// Shared by the template's grid and by CentreRow in UpdateReward, which have to agree on the
    /// row length.
    /// </summary>
    public const int kPER_ROW = 4;

    public Label? m_LabelOfTitle;
    public Label? m_LabelOfMessage;
    public Label? m_LabelOfExpire;
    public SceneObject? m_RootOfReward;
    public Grid? m_Grid;
    public ScrollView? m_ScrollView;
    public Label? m_LabelOfButton;
    public Button? m_Button;
    public List<UIMailRewardSlot> m_List = new();
    /// <summary>
    /// Null while the popup shows the summed rewards, and again after disposal.
    /// </summary>
    public MailData? m_Data;
    /// <summary>
    /// Handle of the running selection, kept so that StopSelection can end it; null when none is
    /// running.
    /// </summary>
    public Coroutine? m_SelectCoroutine;
    /// <summary>Set while the obtain request is on its way, so a second touch sends nothing.</summary>
    public bool m_IsRequesting;
    /// <summary>Set when the player backs out of a select box: the routine ends without a request.</summary>
    public bool m_IsSelectCancelled;
    /// <summary>
    /// True from the touch until the last select box is answered or the selection is cancelled.
    /// </summary>
    public bool m_IsSelecting;

    /// <summary>Pushes the popup for one mail (a mail row, or a screen whose reply names a new mail).</summary>
    public static void Open(MailData mail) =>
        GameManager.Instance.Push<UIMailPopup>(p => p.UpdateUI(mail), Constants.kPREFAB_UI_MAIL_POPUP);

    public override void Initialization()
    {
        base.Initialization();
        UIMailRewardSlot.CreatePool();
    }

    public void UpdateUI(MailData data)
    {
        m_Data = data;
        UpdateMessage(data.GetTitle(), data.GetMessage());
        UpdateExpire(data);
        UpdateReward(data);
        UpdateButton();
    }

    public void UpdateUI(List<MailData> list)
    {
        // Switches to collect-all mode: IsObtain then holds whatever the list contains, and
        // ReqObtain sends mail id 0.
        m_Data = null;
        UpdateMessage(DataHooks.GetBundleText(kTEXT_OBATIN_ALL_TITLE), DataHooks.GetBundleText(kTEXT_OBATIN_ALL_MESSAGE));
        UpdateExpire(null);
        UpdateReward(SumRewards(list), false);
        UpdateButton();
    }

    public void UpdateMessage(string? title, string? message)
    {
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = title ?? "";
        if (m_LabelOfMessage != null) m_LabelOfMessage.Text = message ?? "";
    }

    public void UpdateExpire(MailData? data)
    {
        if (m_LabelOfExpire == null) return;
        // An EDDT of 0 means no expiry, so the line stays blank, as it does for collect-all.
        if (data == null || data.EDDT == 0)
        {
            m_LabelOfExpire.Text = "";
            return;
        }
        // EDDT counts milliseconds from the Unix epoch: 86400000 is midnight on 2 January 1970,
        // UTC.
        var when = ExpireTime(data.EDDT, LocalizationSettings.Instance.GetCurrentLanguage());
        m_LabelOfExpire.Text = DataHooks.GetBundleText(kTEXT_EXPIRE_FORMAT).Replace("{0}", when);
    }

    /// <summary>The instant as a UTC date and time in the general form of the game's language, not the device's:
    /// an English game on a Korean desktop must not say "오후".</summary>
    public static string ExpireTime(long eddt, string language) =>
        DateTimeOffset.FromUnixTimeMilliseconds(eddt).UtcDateTime.ToString("g", LocalizationSettings.CultureOf(language)) + " UTC";

    /// <summary>Rewards of all the mails, one entry per item code in the order first met, quantities added.</summary>
    public static List<ItemQtyData> SumRewards(List<MailData> list)
    {
        var sum = new List<ItemQtyData>();
        foreach (var mail in list)
        {
            foreach (var r in mail.REWARD)
            {
                // Quantities 3 and 2 of one code end as a single entry of 5. The first meeting
                // makes a new ItemQtyData, so the adding never changes the quantities held by the
                // mails.
                var entry = sum.Find(e => e.ITEM_CODE == r.ITEM_CODE);
                if (entry != null) entry.QTY += r.QTY;
                else sum.Add(new ItemQtyData { INDEX = r.INDEX, ITEM_CODE = r.ITEM_CODE, QTY = r.QTY, DT = r.DT });
            }
        }
        return sum;
    }

    public void UpdateReward(MailData data)
    {
        // In review mode the item kSTORE_REVIEW_ITEM is left out of the cells, unless the mail's
        // SHOP_INDEX is "202".
        var review = DataManager.Instance.IsReviewMode && data.SHOP_INDEX != "202";
        var shown = data.REWARD.FindAll(r => !(review && r.ITEM_CODE == kSTORE_REVIEW_ITEM));
        UpdateReward(shown, data.OBTAIN_DT != 0);
        // The private overload has just switched the tray on; a mail without rewards switches it
        // off again here.
        m_RootOfReward?.SetActive(data.REWARD.Count > 0);
    }

    private void UpdateReward(List<ItemQtyData> rewards, bool isDisable)
    {
        // Cells of the previous content go back to the pool first, otherwise a second UpdateUI
        // would add to them.
        ClearSlots();
        foreach (var reward in rewards)
        {
            var slot = UIMailRewardSlot.Pop(m_Grid?.Transform);
            if (slot == null) continue;
            slot.UpdateUI(reward, isDisable, false);
            m_List.Add(slot);
        }
        if (m_Grid != null)
        {
            // Centres by the cells really obtained, since a null from the pool is skipped above.
            EconomyFrame.CentreRow(m_Grid, m_List.Count, 0, kPER_ROW);
            m_Grid.Reposition();
        }
        m_ScrollView?.ResetPosition();
        m_RootOfReward?.SetActive(true);
    }

    private void ClearSlots()
    {
        foreach (var slot in m_List) slot.DisposeObject();
        // Emptied after the cells are returned, so that a later call cannot push the same cell to
        // the pool twice.
        m_List.Clear();
    }

    private bool IsObtain => m_Data == null || UIMail.HasPendingReward(m_Data);

    public void UpdateButton()
    {
        if (m_LabelOfButton != null) m_LabelOfButton.Text = DataHooks.GetBundleText(IsObtain ? kTEXT_OBTAIN : kTEXT_DELETE);
    }

    public void UpdateRewardState()
    {
        // Collect-all has no mail to ask, so its cells are never veiled here.
        var taken = m_Data != null && m_Data.OBTAIN_DT != 0;
        foreach (var slot in m_List) slot.UpdateDisable(taken);
    }

    public void Refresh()
    {
        UpdateRewardState();
        UpdateButton();
    }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.Cancel: StopSelection(); break;
            case kNOTIFY.Refresh: Refresh(); break;
        }
    }

    private void StopSelection()
    {
        // The flag is set as well as stopping the coroutine, because ChoiceSelectItem tests it
        // after each box; it stays set until the next collect touch.
        m_IsSelectCancelled = true;
        m_IsSelecting = false;
        if (m_SelectCoroutine != null) StopCoroutine(m_SelectCoroutine);
        m_SelectCoroutine = null;
    }

    public void OnTouch()
    {
        if (IsObtain)
        {
            if (m_IsSelecting || m_IsRequesting) return;
            // Choices of an earlier attempt are dropped, because UIMailSelectPopup adds to what it
            // finds under the same mail id and a retry would count them twice.
            UIMailSelectPopup.Clear();
            m_IsSelectCancelled = false;
            // Set before StartCoroutine: with no select box the routine finishes in its first step
            // and resets the flag itself, and setting it afterwards would leave it stuck on true.
            m_IsSelecting = true;
            m_SelectCoroutine = StartCoroutine(ChoiceSelectItem(ReqObtain));
            // A routine that ended inside its first step keeps no handle.
            if (!m_IsSelecting) m_SelectCoroutine = null;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        if (m_Data == null) return;
        NetworkManager.Instance.ReqDeleteMail(m_Data.MAIL_ID, () =>
        {
            GameManager.Instance.Notify<UIMail>(UIMail.kNOTIFY.Refresh);
            // The player may have closed the popup before the reply; the mail list is refreshed
            // either way.
            if (Component.IsAlive(this)) OnEscapeEvent();
        });
    }

    /// <summary>Asks for the choices of every select box of the concerned mails, one popup after another, then calls back.</summary>
    public IEnumerator ChoiceSelectItem(Action callback)
    {
        // Collect-all asks for the valid mails at this moment rather than using the list once
        // given to UpdateUI.
        var mails = m_Data != null ? new List<MailData> { m_Data } : DataManager.Instance.GetValidMailList();
        foreach (var mail in mails)
        {
            // The inner routine is stepped by hand, so it belongs to the same coroutine and
            // stopping m_SelectCoroutine ends both.
            var routine = ChoiceSelectItem(mail);
            while (routine.MoveNext()) yield return routine.Current;
            if (m_IsSelectCancelled) yield break;
        }
        // Cleared in the same step in which the callback runs; ReqObtain then raises
        // m_IsRequesting, so no touch slips in between.
        m_IsSelecting = false;
        m_SelectCoroutine = null;
        callback();
    }

    public IEnumerator ChoiceSelectItem(MailData mail)
    {
        foreach (var reward in mail.REWARD)
        {
            if (TableManager.Instance.GetItemType(reward.ITEM_CODE) != ItemData.kTYPE.Select) continue;
            var done = false;
            GameManager.Instance.Push<UIMailSelectPopup>(p =>
            {
                // Registered before UpdateUI, which closes the popup at once if the code has no
                // row in the table. Confirming and backing out both end the wait this way, and
                // m_IsSelectCancelled tells them apart.
                p.SetDisposeCallback(() => done = true);
                p.UpdateUI(mail.MAIL_ID, reward.ITEM_CODE);
            }, Constants.kPREFAB_UI_MAIL_SELECT_POPUP);
            while (!done) yield return null;
            if (m_IsSelectCancelled) yield break;
        }
    }

    public void ReqObtain()
    {
        // A mail with nothing left to collect sends no request; collect-all has no such test.
        if (m_Data != null && !UIMail.HasPendingReward(m_Data)) return;
        // Both the reply and OnObtainFailed have to undo this flag and the disabled button, or the
        // popup could not collect again.
        m_IsRequesting = true;
        if (m_Button != null) m_Button.Interactable = false;
        NetworkManager.Instance.ReqObtainMailV2(m_Data?.MAIL_ID ?? 0, queue =>
        {
            if (!Component.IsAlive(this)) return;
            m_IsRequesting = false;
            if (m_Button != null) m_Button.Interactable = true;
            ShowObtainItemDirection(queue ?? new Queue<ItemQtyData>());
        }, OnObtainFailed);
    }

    /// <summary>A refused or unanswered collect: the button works again and the player is told.</summary>
    private void OnObtainFailed()
    {
        if (!Component.IsAlive(this)) return;
        m_IsRequesting = false;
        if (m_Button != null) m_Button.Interactable = true;
        LobbyHooks.ShowRequestFailed();
    }

    /// <summary>
    /// One box that IsRevealedBox accepts sends the whole queue to UIPackageRewardPopup; otherwise
    /// ShowObtainItem finishes here.
    /// </summary>
    public void ShowObtainItemDirection(Queue<ItemQtyData> queue)
    {
        if (queue.Any(IsRevealedBox))
        {
            GameManager.Instance.Push<UIPackageRewardPopup>(p => p.UpdateData(queue), Constants.kPREFAB_UI_PACKAGE_REWEARD_POPUP);
            return;
        }
        ShowObtainItem(queue);
    }

    /// <summary>A box whose contents are more than pictures gets the page-by-page reveal.</summary>
    public static bool IsRevealedBox(ItemQtyData entry)
    {
        var tables = TableManager.Instance;
        if (tables.GetItemType(entry.ITEM_CODE) != ItemData.kTYPE.Box) return false;
        var box = tables.GetBoxRewardData(entry.ITEM_CODE);
        // One reward of another type than Illust is enough; a box with an empty reward list gives
        // false.
        return box != null && box.REWARD.Exists(r => tables.GetItemType(r.ITEM_CODE) != ItemData.kTYPE.Illust);
    }

    public void ShowObtainItem(Queue<ItemQtyData> queue)
    {
        var gm = GameManager.Instance;
        gm.Notify<UIMail>(UIMail.kNOTIFY.Refresh);
        gm.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
        ShowFavorEffect(queue);
        // A single mail stays open, and its button can now turn to delete; collect-all has nothing
        // more to show and closes.
        if (m_Data != null)
        {
            var url = m_Data.GetOpenURL();
            if (!string.IsNullOrEmpty(url) && IsWebLink(url)) ServiceLinks.OpenURL(url, null);
            UpdateRewardState();
            UpdateButton();
            return;
        }
        OnEscapeEvent();
    }

    /// <summary>Only web pages open from a mail.</summary>
    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Gathers the entries that have no item type and whose code is a kCHARACTER value into one
    /// UIFavorEffect. UIRoom and UITopBar are notified only if there was such an entry.
    /// </summary>
    public static void ShowFavorEffect(Queue<ItemQtyData> queue)
    {
        if (queue.Count == 0) return;
        var favors = new Queue<ItemQtyData>();
        foreach (var entry in queue)
        {
            if (TableManager.Instance.GetItemType(entry.ITEM_CODE) != ItemData.kTYPE.None) continue;
            if (!Enum.IsDefined(typeof(kCHARACTER), entry.ITEM_CODE)) return;
            favors.Enqueue(entry);
        }
        if (favors.Count == 0) return;
        var gm = GameManager.Instance;
        gm.Push<UIFavorEffect>(e => e.UpdateUI(favors), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        gm.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
        gm.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateNewMail);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIMailPopup>();
    }

    public override void DisposeObject()
    {
        // The selection is stopped before the cells and m_Data go, so the routine cannot go on to
        // send a request for a closed popup.
        StopSelection();
        ClearSlots();
        m_Data = null;
        base.DisposeObject();
    }
}
