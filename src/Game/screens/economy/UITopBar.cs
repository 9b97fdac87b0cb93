/*
 * Keeps the hint and gem counts, the mail marks and the drop-down menu up to date, and serves as
 * the way into several screens. Other screens steer it through Notify, which refreshes counts,
 * picks the menu or settings button, or changes the panel's depth. The menu's state lies in
 * m_IsOpenMenu and m_RoutineOfMenu, which OnTouchMenu changes together with the cover. Shortcuts
 * fold an open menu before they push a screen, and those into the shop then send a notice that
 * picks its page.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The bar over the lobby and its pages: hints and gems with a fly-up when a count changes, the new-mail
/// mark, shortcuts into the shop, and the drop-down menu (attendance, events, settings, mail). Other
/// screens raise it in front of themselves or lower it behind.
/// </summary>
public partial class UITopBar : WLayer
{
    public enum kNOTIFY
    {
        UpdateAssets = 0, UpdateHint = 1, UpdateCash = 2, UpdateNewMail = 3, ShowMenuButton = 4,
        ShowSettingButton = 5, ShowTopBar = 6, HideTopBar = 7,
    }

    public enum kBUTTON { Menu = 0, Setting = 1 }

    public const int kTEXT_NO_EVENT_TOAST = 1036;
    /// <summary>
    /// How long the sliding routine runs, in seconds. The menu looks settled much sooner: at 60
    /// frames a second only about 2% of the way is left after half a second.
    /// </summary>
    public const float kMENU_MOVINGTIME = 2.0f;
    public static readonly Vector3 kMENU_CLOSE_POS = new(0, 0, 0);
    /// <summary>
    /// An offset from the closed position, matched to the card and clip built in the template: 425
    /// down brings the card's top edge from 969 to 544, the underside of the bar.
    /// </summary>
    public static readonly Vector3 kMENU_OPEN_POS = new(0, -425, 0);
    public const int kDEPTH_UP = 80;
    /// <summary>
    /// HideTopBar only lowers the panel to this depth; the bar stays active and can still be seen
    /// where nothing covers it.
    /// </summary>
    public const int kDEPTH_DOWN = 9;

    public Label? m_LabelOfHint;
    public Label? m_LabelOfCash;
    public SceneObject? m_RootOfDropdownMenu;
    public SceneObject? m_RootOfOverGround;
    public SceneObject? m_RootOfSettingButton;
    public SceneObject? m_RootOfMenuButton;
    public Sprite? m_SpriteOfNewMail;
    public SceneObject? m_RootOfNoticeDot;
    public Panel? m_PanelOfTopBar;
    /// <summary>
    /// Flips at the touch, not when the slide ends, so it tells where the menu is heading.
    /// </summary>
    public bool m_IsOpenMenu;
    /// <summary>
    /// The slide in progress, or null when none is running.
    /// </summary>
    private Coroutine? m_RoutineOfMenu;

    public bool IsEnableMenu() => m_IsOpenMenu;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        // No fly-up here, since there is no earlier count to compare with.
        UpdateAssets(false);
        ShowButton(kBUTTON.Menu);
        UpdateNewMail();
        // The marks are first set from the data at hand, then again by this callback once the
        // request has dealt with invalid mail.
        NetworkManager.Instance.ReqClearInvalidMail(UpdateNewMail);
    }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.UpdateAssets: UpdateAssets(true); break;
            case kNOTIFY.UpdateHint: if (m_LabelOfHint != null) UpdateLabel(m_LabelOfHint, Constants.kITEM_HINT); break;
            case kNOTIFY.UpdateCash: if (m_LabelOfCash != null) UpdateLabel(m_LabelOfCash, Constants.kITEM_CASH); break;
            case kNOTIFY.UpdateNewMail: UpdateNewMail(); break;
            case kNOTIFY.ShowMenuButton: ShowButton(kBUTTON.Menu); break;
            case kNOTIFY.ShowSettingButton: ShowButton(kBUTTON.Setting); break;
            case kNOTIFY.ShowTopBar: UpdatePanelDepth(true); break;
            case kNOTIFY.HideTopBar: UpdatePanelDepth(false); break;
        }
    }

    public void UpdateAssets(bool isShowDirection)
    {
        // Before the user data exists there are no counts to show, so the labels keep their text.
        if (DataManager.Instance.UserData == null) return;
        if (isShowDirection)
        {
            if (m_LabelOfHint != null) UpdateLabel(m_LabelOfHint, Constants.kITEM_HINT);
            if (m_LabelOfCash != null) UpdateLabel(m_LabelOfCash, Constants.kITEM_CASH);
            return;
        }
        if (m_LabelOfHint != null) m_LabelOfHint.Text = DataManager.Instance.GetItemQty(Constants.kITEM_HINT).ToString();
        if (m_LabelOfCash != null) m_LabelOfCash.Text = DataManager.Instance.GetItemQty(Constants.kITEM_CASH).ToString();
    }

    /// <summary>
    /// The label's own text serves as the old count, so it must stay a plain whole number. Going
    /// from 12 to 15 shows a fly-up of 3 and then writes 15; an equal count changes nothing.
    /// </summary>
    public void UpdateLabel(Label label, int itemCode)
    {
        var now = DataManager.Instance.GetItemQty(itemCode);
        // Text that is not a number, such as an empty label, skips the fly-up and is simply
        // replaced.
        if (int.TryParse(label.Text, out var old))
        {
            if (old == now) return;
            // Made a child of the label, so the zero position below starts it there. If the pool
            // gives none, the count is still written.
            var fly = PoolManager.Instance.Pop<UIAssetDirection>(label.Transform);
            if (fly != null)
            {
                fly.CacheTransform.LocalPosition = Vector3.Zero;
                fly.UpdateUI(itemCode, now - old);
            }
        }
        label.Text = now.ToString();
    }

    public void UpdateNewMail()
    {
        // Only valid mail counts; without user data both marks are off.
        var any = DataManager.Instance.UserData != null && DataManager.Instance.GetValidMailList().Count > 0;
        m_SpriteOfNewMail?.SceneObject.SetActive(any);
        m_RootOfNoticeDot?.SetActive(any);
    }

    public void ShowButton(kBUTTON button)
    {
        if (button == kBUTTON.Setting)
        {
            m_RootOfSettingButton?.SetActive(true);
            m_RootOfMenuButton?.SetActive(false);
            // The cover goes even if the menu is still marked open; the Menu branch brings it back
            // in that case.
            m_RootOfOverGround?.SetActive(false);
            return;
        }
        m_RootOfSettingButton?.SetActive(false);
        m_RootOfMenuButton?.SetActive(true);
        if (m_IsOpenMenu) m_RootOfOverGround?.SetActive(true);
    }

    /// <summary>
    /// The checks run from weakest to strongest: the depth sets the menu button, an open story
    /// option swaps in the settings button, and an open shop hides both. Moving the shop check up
    /// would let the settings button show over the shop.
    /// </summary>
    public void UpdatePanelDepth(bool isDepthUp)
    {
        if (m_PanelOfTopBar != null) m_PanelOfTopBar.Depth = isDepthUp ? kDEPTH_UP : kDEPTH_DOWN;
        UpdateDepth();
        m_RootOfMenuButton?.SetActive(!isDepthUp);
        var gm = GameManager.Instance;
        if (gm.HasKey<UIStoryOption>()) ShowButton(kBUTTON.Setting);
        if (gm.HasKey<UIShop>())
        {
            m_RootOfMenuButton?.SetActive(false);
            m_RootOfSettingButton?.SetActive(false);
        }
    }

    // ---- menu ----

    public void OnTouchMenu()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Two slides at once would pull the menu towards different goals, so the running one is
        // stopped; the new one starts from wherever the menu is.
        if (m_RoutineOfMenu != null) StopCoroutine(m_RoutineOfMenu);
        var goal = m_IsOpenMenu ? kMENU_CLOSE_POS : kMENU_OPEN_POS;
        if (m_RootOfDropdownMenu != null) m_RoutineOfMenu = StartCoroutine(MovingMenu(goal, kMENU_MOVINGTIME));
        // Goal and cover are both worked out from the old state, so the flag must flip last.
        m_RootOfOverGround?.SetActive(!m_IsOpenMenu);
        m_IsOpenMenu = !m_IsOpenMenu;
    }

    /// <summary>Each frame covers a growing share of the distance still to go, from wherever the menu is.</summary>
    public IEnumerator MovingMenu(Vector3 goal, float duration)
    {
        var menu = m_RootOfDropdownMenu!.Transform;
        var time = 0f;
        while (true)
        {
            if (time >= duration)
            {
                // Clears its own handle, so the next touch does not try to stop a finished
                // routine.
                m_RoutineOfMenu = null;
                yield break;
            }
            var p = menu.LocalPosition;
            // The share grows from 0 to 1 with time. The first pass moves nothing; at 0.1 s of 2 s
            // it is 0.05, which from the closed position would be 21.25 of the 425. Near the end
            // it covers almost all that is left.
            var r = Math.Clamp(time / duration, 0f, 1f);
            menu.LocalPosition = p + (goal - p) * r;
            yield return null;
            time += Time.DeltaTime;
        }
    }

    // ---- shortcuts ----

    public void OnTouchHint()
    {
        // The shortcut is ignored while UIDiaryIllust is open, as is the gem one.
        if (!GameManager.Instance.HasKey<UIDiaryIllust>()) NotifyToShop(UIShop.kNOTIFY.ShowShopItem);
    }

    public void OnTouchCash()
    {
        if (!GameManager.Instance.HasKey<UIDiaryIllust>()) NotifyToShop(UIShop.kNOTIFY.ShowShopPackage);
    }

    /// <summary>
    /// Does nothing while the shop, the mail or the wardrobe popup is open, so the shop is not
    /// pushed twice or on top of those two.
    /// </summary>
    public void NotifyToShop(UIShop.kNOTIFY noti)
    {
        var gm = GameManager.Instance;
        if (gm.HasKey<UIShop>() || gm.HasKey<UIMail>() || gm.HasKey<UIWardrobePopup>()) return;
        // The open menu would stay over the shop.
        if (m_IsOpenMenu) OnTouchMenu();
        // The notice is needed: a newly opened shop has no active page until one arrives. It is
        // sent only if the push succeeded.
        if (LobbyHooks.PushIfBuilt<UIShop>(Constants.kPREFAB_UI_SHOP)) gm.Notify<UIShop>(noti);
    }

    public void OnTouchSetting()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Folded first, or the menu shows again over the lobby when the settings close.
        if (m_IsOpenMenu) OnTouchMenu();
        LobbyHooks.PushIfBuilt<UISetting>(Constants.kPREFAB_UI_SETTING);
    }

    public void OnTouchMail()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // The menu folds away, or its veil would take the first touch meant for the screen it opened.
        if (m_IsOpenMenu) OnTouchMenu();
        LobbyHooks.PushIfBuilt<UIMail>(Constants.kPREFAB_UI_MAIL);
    }

    public void OnTouchAttendance()
    {
        if (m_IsOpenMenu) OnTouchMenu();
        LobbyHooks.PushIfBuilt<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE);
    }

    public void OnTouchEvent()
    {
        // Either a valid event sale or an offerwall event is enough to try the popup.
        if (DataManager.Instance.GetValidEventSaleData(EventSaleData.kTARGET.ANY) != null || TableManager.Instance.IsAnyOfferwallEvent())
        {
            if (m_IsOpenMenu) OnTouchMenu();
            UIEventPopup.Open(true, false);
            // Whether the popup really opened is checked afterwards. If it did not, the player
            // gets the locked sound and the toast, just as when there is no event.
            if (GameManager.Instance.HasKey<UIEventPopup>()) return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
        PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_NO_EVENT_TOAST, null, 0f, false);
    }
}
