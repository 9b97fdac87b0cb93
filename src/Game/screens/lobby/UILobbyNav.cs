/*
 * Moves the lobby between its pages. A request arrives through Notify and goes to ShowState, which
 * repaints the buttons, starts the slide and tells the old and new page screens. The slide is a
 * coroutine that shifts the UILobby transform, and only at its end does m_State become the new
 * page. Until then State and CheckResult still give the page being left, and code here depends on
 * that.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The bar of five page buttons under the lobby: keeps the current page, slides the lobby's page strip to a
/// page while touches are held off, tells page screens they were entered or left, and keeps the locks and
/// red dots. Anything that wants a page shown notifies this bar.
/// </summary>
public partial class UILobbyNav : WLayer
{
    /// <summary>
    /// The values index m_ArrayOfNavButton and so must match the template; they do not follow the
    /// left to right order of the strip.
    /// </summary>
    public enum kSTATE { Mission = 0, Lobby = 1, Room = 2, Gallery = 3, Wardrobe = 4 }

    /// <summary>
    /// The Check values are questions answered by CheckResult; the rest are commands handled by
    /// Notify.
    /// </summary>
    public enum kNOTIFY
    {
        CheckGallery = 0, CheckLobby = 1, CheckMission = 2, CheckRoom = 3,
        ShowGallery = 4, ShowLobby = 5, ShowMission = 6, ShowRoom = 7, ShowWardrobe = 8,
        ResetMove = 9, UpdateMissionRedDot = 10, UpdateLockState = 11, UpdateDiaryRedDot = 12,
    }

    /// <summary>
    /// Positions of the whole strip, not of a page, one page being 720 wide. A page to the right
    /// needs the strip moved left, so Room, just right of Lobby, is at -720.
    /// </summary>
    public const float kPOS_X_MISSION = 720;
    public const float kPOS_X_LOBBY = 0;
    public const float kPOS_X_ROOM = -720;
    public const float kPOS_X_GALLERY = -1440;
    public const float kPOS_X_WARDROBE = 1440;
    public const float kTWEEN_DURATION = 0.33f;
    public const float kRESET_DURATION = 0.15f;

    /// <summary>
    /// Both events pass the page being left, then the page being entered.
    /// </summary>
    public static event Action<kSTATE, kSTATE>? OnStartStateChange;
    public static event Action<kSTATE, kSTATE>? OnEndStateChange;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnStartStateChange = null; OnEndStateChange = null; }

    public UILobbyNavButton[] m_ArrayOfNavButton = Array.Empty<UILobbyNavButton>();
    /// <summary>
    /// Starts steep and ends flat, so the strip sets off fast and settles gently.
    /// </summary>
    public AnimationCurve m_CurveOfLobbyMove = new(new CurveKey(0, 0, 2.2f, 2.2f), new CurveKey(1, 1, 0, 0));
    public Dictionary<kSTATE, UILobbyNavButton> m_DicOfNavButton = new();
    public Coroutine? m_RoutineOfLobyMove;
    private kSTATE m_State = kSTATE.Lobby;

    public kSTATE State => m_State;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        // Fills the dictionary that UpdateState searches, so it has to come first.
        InitNavButton();
        UpdateState(kSTATE.Lobby);
        m_State = kSTATE.Lobby;
    }

    public void InitNavButton()
    {
        m_DicOfNavButton.Clear();
        for (var i = 0; i < m_ArrayOfNavButton.Length; i++)
        {
            m_ArrayOfNavButton[i].Initialization((kSTATE)i);
            m_DicOfNavButton[(kSTATE)i] = m_ArrayOfNavButton[i];
        }
    }

    /// <summary>
    /// Dots and locks depend on progress made elsewhere, so they are worked out again each time the
    /// bar is shown.
    /// </summary>
    public override void Show()
    {
        base.Show();
        UpdateMissionRedDot();
        UpdateDiaryRedDot();
        UpdateLockState();
    }

    public override void DisposeObject() => base.DisposeObject();

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.ShowGallery: ShowState(kSTATE.Gallery); break;
            case kNOTIFY.ShowLobby: ShowState(kSTATE.Lobby); break;
            case kNOTIFY.ShowMission: ShowState(kSTATE.Mission); break;
            case kNOTIFY.ShowRoom: ShowState(kSTATE.Room); break;
            case kNOTIFY.ShowWardrobe: ShowState(kSTATE.Wardrobe); break;
            case kNOTIFY.ResetMove: ResetMove(); break;
            case kNOTIFY.UpdateMissionRedDot: UpdateMissionRedDot(); break;
            case kNOTIFY.UpdateLockState: UpdateLockState(); break;
            case kNOTIFY.UpdateDiaryRedDot: UpdateDiaryRedDot(); break;
        }
    }

    /// <summary>
    /// Answers from m_State, so during a slide the page being left still counts as current.
    /// Wardrobe has no question of its own.
    /// </summary>
    public override bool CheckResult(Enum value) => value switch
    {
        kNOTIFY.CheckGallery => m_State == kSTATE.Gallery,
        kNOTIFY.CheckLobby => m_State == kSTATE.Lobby,
        kNOTIFY.CheckMission => m_State == kSTATE.Mission,
        kNOTIFY.CheckRoom => m_State == kSTATE.Room,
        _ => false,
    };

    /// <summary>
    /// Turns the old button off before the new one on. The order matters when both are the same, as
    /// in Initialization: the button must end up on.
    /// </summary>
    public void UpdateState(kSTATE state)
    {
        if (m_DicOfNavButton.TryGetValue(m_State, out var old)) old.UpdateEnable(false);
        if (m_DicOfNavButton.TryGetValue(state, out var now)) now.UpdateEnable(true);
    }

    public void ShowState(kSTATE page)
    {
        // Must run while m_State still names the old page, since that is how the button to turn
        // off is found.
        UpdateState(page);
        Move(page);
        // m_State changes only when the move ends, so this compares with the page being left.
        if (page == m_State) return;
        var gm = GameManager.Instance;
        // The old page is told as the slide begins, not when it ends. Lobby and Wardrobe have no
        // screen to notify here.
        switch (m_State)
        {
            case kSTATE.Gallery: gm.Notify<UIDiary>(UIDiary.kNOTIFY.UnActiveObject); break;
            case kSTATE.Room: gm.Notify<UIRoom>(UIRoom.kNOTIFY.UnActiveObject); break;
            case kSTATE.Mission: gm.Notify<UIMission>(UIMission.kNOTIFY.UnActiveObject); break;
        }
        if (page == kSTATE.Gallery)
        {
            // Activated before its note and red dot are refreshed. The gallery has its own sound,
            // hence the return before the common one.
            gm.Notify<UIDiary>(UIDiary.kNOTIFY.ActiveObject);
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.GALLERY, 1f);
            gm.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateNote);
            gm.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateRedDot);
            return;
        }
        if (page == kSTATE.Room) gm.Notify<UIRoom>(UIRoom.kNOTIFY.ActiveObject);
        else if (page == kSTATE.Mission) gm.Notify<UIMission>(UIMission.kNOTIFY.ActiveObject);
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.DOWN, 1f);
    }

    public void Move(kSTATE state) => MoveToState(state, kTWEEN_DURATION);

    public void ResetMove() => MoveToState(m_State, kRESET_DURATION);

    public void MoveToState(kSTATE state, float seconds)
    {
        if (state == m_State) return;
        // The finger that swiped must not click the button it ends on.
        WidgetRoot.Current?.ForgetTouches();
        // Two slides at once would both write the strip's position. A stopped slide never reaches
        // its end, so it neither raises OnEndStateChange nor changes m_State.
        if (m_RoutineOfLobyMove != null) StopCoroutine(m_RoutineOfLobyMove);
        m_RoutineOfLobyMove = StartCoroutine(LobbyMoveRoutine(seconds, state));
        var gm = GameManager.Instance;
        gm.Push<UITouchIgnore>(Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE);
        // One frame longer than the slide, because the last step falls on a frame after the time
        // is up: at 60 frames a second, about 0.33 + 0.017 = 0.347 seconds.
        gm.GetObject<UITouchIgnore>()?.UpdateUI(seconds + Time.DeltaTime);
    }

    public IEnumerator LobbyMoveRoutine(float duration, kSTATE state)
    {
        var lobby = GameManager.Instance.GetObject<UILobby>();
        if (lobby == null) yield break;
        var strip = lobby.CacheTransform;
        // Begins where the strip is now, which may be between pages after a swipe, so it does not
        // jump.
        var begin = new Vector2(strip.LocalPosition.X, strip.LocalPosition.Y);
        var end = new Vector2(GetMovePos(state).X, 0);
        OnStartStateChange?.Invoke(m_State, state);
        var t = 0f;
        while (t < duration)
        {
            var k = Math.Clamp(m_CurveOfLobbyMove.Evaluate(t / duration), 0f, 1f);
            // From Lobby to Room, a k of 0.5 puts the strip at 0 + (-720 - 0) * 0.5 = -360.
            var p = begin + (end - begin) * k;
            strip.LocalPosition = new Vector3(p, 0);
            yield return null;
            t += Time.DeltaTime;
        }
        // Raised before m_State changes, so a handler that reads State still gets the old page and
        // should use the second argument for the new one.
        OnEndStateChange?.Invoke(m_State, state);
        // The loop leaves before k is evaluated at the full duration, so the exact end position is
        // set here.
        strip.LocalPosition = new Vector3(end, 0);
        m_RoutineOfLobyMove = null;
        m_State = state;
    }

    public static Vector3 GetMovePos(kSTATE state) => state switch
    {
        kSTATE.Mission => new Vector3(kPOS_X_MISSION, 0, 0),
        kSTATE.Lobby => new Vector3(kPOS_X_LOBBY, 0, 0),
        kSTATE.Room => new Vector3(kPOS_X_ROOM, 0, 0),
        kSTATE.Gallery => new Vector3(kPOS_X_GALLERY, 0, 0),
        kSTATE.Wardrobe => new Vector3(kPOS_X_WARDROBE, 0, 0),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Refreshes both locks and limits how far right the strip can go. Room locked gives 0 whatever
    /// the gallery's state, as the gallery lies beyond it; Room alone open gives -720, both open
    /// -1440. A missing button counts as unlocked.
    /// </summary>
    public void UpdateLockState()
    {
        var room = !m_DicOfNavButton.TryGetValue(kSTATE.Room, out var r) || r.UpdateUnLock();
        var gallery = !m_DicOfNavButton.TryGetValue(kSTATE.Gallery, out var g) || g.UpdateUnLock();
        var right = !room ? kPOS_X_LOBBY : gallery ? kPOS_X_GALLERY : kPOS_X_ROOM;
        GameManager.Instance.GetObject<UILobby>()?.SetLimitX((int)kPOS_X_WARDROBE, (int)right);
    }

    public void UpdateMissionRedDot()
    {
        if (m_DicOfNavButton.TryGetValue(kSTATE.Mission, out var b)) b.UpdateNewSomething();
    }

    /// <summary>
    /// The diary's dot sits on the Gallery button.
    /// </summary>
    public void UpdateDiaryRedDot()
    {
        if (m_DicOfNavButton.TryGetValue(kSTATE.Gallery, out var b)) b.UpdateNewSomething();
    }

    internal static void ClearEvents()
    {
        OnStartStateChange = null;
        OnEndStateChange = null;
    }
}
