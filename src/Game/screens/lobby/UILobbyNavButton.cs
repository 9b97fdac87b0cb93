/*
 * Turns a touch into a page request and shows the state of one page. UILobbyNav assigns the page
 * through Initialization and then calls the update methods; the button works out lock and red dot
 * from the player's data. A touch passes the lock and the open picker before the bar is notified,
 * and the bar, not the button, changes the highlighted look.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One button of the lobby's page bar: its page, its look for the current page, lock and red dot.</summary>
public class UILobbyNavButton : WObject
{
    public const int kLOCK_TOAST = 5001;

    public SceneObject? m_RootOfEnableButton;
    public SceneObject? m_RootOfDisableButton;
    /// <summary>
    /// Null on pages whose template has no dot; m_RootOfLock is likewise null on pages that cannot
    /// be locked.
    /// </summary>
    public SceneObject? m_RootOfNew;
    public SceneObject? m_RootOfLock;

    public UILobbyNav.kSTATE m_ButtonType;
    /// <summary>
    /// Result of the last UpdateUnLock, read by OnTouch. It is not recomputed on touch, so the bar
    /// must be told UpdateLockState after progress that opens a page.
    /// </summary>
    public bool m_IsUnLock = true;

    public override void DisposeObject() { }

    /// <summary>
    /// Leaves the button open with its lock hidden until UpdateUnLock decides.
    /// </summary>
    public void Initialization(UILobbyNav.kSTATE type)
    {
        m_ButtonType = type;
        m_IsUnLock = true;
        m_RootOfLock?.SetActive(false);
    }

    public void UpdateEnable(bool isEnable)
    {
        m_RootOfEnableButton?.SetActive(isEnable);
        m_RootOfDisableButton?.SetActive(!isEnable);
    }

    public bool UpdateUnLock()
    {
        var key = m_ButtonType switch
        {
            UILobbyNav.kSTATE.Room => Constants.kVALUE_UNLOCK_ROOM,
            UILobbyNav.kSTATE.Gallery => Constants.kVALUE_UNLOCK_GALLERY,
            _ => 0,
        };
        // Key 0 marks a page that is never locked. Otherwise the key selects a table value, and
        // the page opens once the story check for that value passes.
        m_IsUnLock = key == 0 || DataManager.Instance.IsClearStoryAll(TableManager.Instance.GetValue(key));
        m_RootOfLock?.SetActive(!m_IsUnLock);
        return m_IsUnLock;
    }

    /// <summary>Recomputed on every redraw from the player's state; never stored.</summary>
    public void UpdateNewSomething()
    {
        if (m_RootOfNew == null) return;
        var data = DataManager.Instance;
        // For the gallery any one of the three, a diary reward, a note or a cut scene still to be
        // obtained, is enough to light the dot.
        var isNew = m_ButtonType switch
        {
            UILobbyNav.kSTATE.Gallery => data.IsAnyDiaryReward() || data.IsAnyNotObtainNote() || data.IsAnyNotObtainCutScene(),
            UILobbyNav.kSTATE.Mission => data.IsCompleteMission(),
            _ => false,
        };
        m_RootOfNew.SetActive(isNew);
    }

    public void ShowLockedToast()
    {
        PoolManager.Instance.Pop<UIToast>()?.Show(kLOCK_TOAST, null, 0f, false);
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
    }

    /// <summary>
    /// While the picture picker is the top layer, page buttons do nothing, so the lobby cannot
    /// slide away beneath it.
    /// </summary>
    public bool CheckMoveLockLayer() => GameManager.Instance.IsTop<UILobbyIllust>();

    public void OnTouch()
    {
        // Tested before the picker, so a locked page answers with its toast even while the picker
        // is open.
        if (!m_IsUnLock)
        {
            ShowLockedToast();
            return;
        }
        if (CheckMoveLockLayer()) return;
        Enum notify = m_ButtonType switch
        {
            UILobbyNav.kSTATE.Mission => UILobbyNav.kNOTIFY.ShowMission,
            UILobbyNav.kSTATE.Lobby => UILobbyNav.kNOTIFY.ShowLobby,
            UILobbyNav.kSTATE.Room => UILobbyNav.kNOTIFY.ShowRoom,
            UILobbyNav.kSTATE.Gallery => UILobbyNav.kNOTIFY.ShowGallery,
            UILobbyNav.kSTATE.Wardrobe => UILobbyNav.kNOTIFY.ShowWardrobe,
            _ => UILobbyNav.kNOTIFY.ResetMove,
        };
        GameManager.Instance.Notify<UILobbyNav>(notify);
        // Lobby has no event and maps to None, which is not sent. The others are sent on each
        // accepted touch, even when that page is already current.
        var eventName = m_ButtonType switch
        {
            UILobbyNav.kSTATE.Mission => EventManager.kEVENT_NAME.LOBBY_MISSION,
            UILobbyNav.kSTATE.Room => EventManager.kEVENT_NAME.LOBBY_CHARACTER,
            UILobbyNav.kSTATE.Gallery => EventManager.kEVENT_NAME.LOBBY_GALLERY,
            UILobbyNav.kSTATE.Wardrobe => EventManager.kEVENT_NAME.LOBBY_COSTUME,
            _ => EventManager.kEVENT_NAME.None,
        };
        if (eventName != EventManager.kEVENT_NAME.None) EventManager.Instance.AppEvent(eventName);
    }
}
