/*
 * Runs the home screen and the strip of pages attached to it. Initialization creates the
 * neighbouring layers and then either shows the lobby or goes straight into the story; Show
 * refreshes the content and leads to the tutorial or to the chain of popups. UpdateLobbyBG picks
 * between the standing character and a chosen illustration, and the character follows the line
 * held by m_LobbyScript, so the script is updated before the character. Each frame Update turns
 * finger movement into LobbyDrag, which asks UILobbyNav to change page. View mode slides the
 * interface groups away and suspends swiping until it ends.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The home screen: the standing lobby character (or the chosen illustration) with its speech bubble, the
/// five-page strip the player swipes through, the popup chain on arrival, the view mode and the back key's
/// quit question. It stays on the layer stack until a restart; episodes hide and show it.
/// </summary>
public partial class UILobby : WLayer
{
    /// <summary>
    /// Messages other layers send through GameManager.Notify. A new value also needs a case in
    /// Notify, which otherwise ignores it silently.
    /// </summary>
    public enum kNOTIFY
    {
        UpdateCharacter = 0, EnterStory = 1, ShowReviewPopup = 2, PlayLobbyBGM = 3, UpdateAdShopRedDot = 4,
        UpdateWardrobeBG = 5, UpdateLobbyScript = 6, OnTouchEnterStory = 7, UpdateLobbyBG = 8,
    }

    public const float kTWEEN_TIME = 1.6f;
    /// <summary>
    /// Each offset pushes a group out past its own edge of the 720-wide layout. The left buttons at
    /// x -296 end at -546, beyond the edge at -360. The right side needs more because the story
    /// button is 300 wide at x 176: its left end moves from 26 to 576, past 360.
    /// </summary>
    public static readonly Vector2 kTWEEN_OFFSET_LEFT = new(-250, 0);
    public static readonly Vector2 kTWEEN_OFFSET_RIGHT = new(550, 0);
    public static readonly Vector2 kTWEEN_OFFSET_UP = new(0, 550);
    public static readonly Vector2 kTWEEN_OFFSET_DOWN = new(0, -550);
    public const string kWARDROBE_DEFAULT_BG = "Wardrobe";
    public const string kSPINE_BG_PATH = "Spine/";
    public const int kTEXT_QUIT = 1035;

    public TextureWidget? m_TextureOfLobbyBG;
    public TextureWidget? m_TextureOfWardrobeBG;
    public SceneObject? m_RootOfVideoPlayer;
    public TextureWidget? m_VideoPlayer;
    public SceneObject? m_RootOfOfferSale;
    public SceneObject? m_RootOfAdShopDot;
    public UIRewardedAd? m_LobbyRewardedAd;
    public float m_TargetDragDistance = 60f;
    private float m_DragSensitivityValue = 1f;
    public UICharacterSlot? m_CharacterSlot;
    public UILobbyScript? m_LobbyScript;
    public SceneObject? m_RootOfLobbyScriptButton;
    public SceneObject? m_RootOfViewModeLeft;
    public SceneObject? m_RootOfViewModeRight;
    public SceneObject? m_RootOfViewModeUp;
    public SceneObject? m_RootOfViewModeScreen;

    /// <summary>
    /// Bounds for the strip's x. The left limit is the larger number, since the strip moves right
    /// to reveal the pages on its left.
    /// </summary>
    public int m_LeftLimitX = (int)UILobbyNav.kPOS_X_WARDROBE;
    public int m_RightLimitX = (int)UILobbyNav.kPOS_X_LOBBY;
    /// <summary>
    /// Set once the review popup has been pushed and not cleared in this class, so one lobby asks
    /// at most once.
    /// </summary>
    public bool m_IsShowReviewPopup;
    /// <summary>
    /// The point a swipe is measured from; it moves forward after each drag that is passed on.
    /// </summary>
    public Vector2 m_StartTouchPos = Vector2.Zero;
    /// <summary>
    /// What lay under the finger when the touch began, kept so LobbyDrag can tell whether the touch
    /// started inside a horizontal list.
    /// </summary>
    public SceneObject? m_FirstTouchObject;
    public TweenPosModular? m_TweenOfViewModeLeft, m_TweenOfViewModeRight, m_TweenOfViewModeUp, m_TweenOfViewModeTopBar, m_TweenOfViewModeDown;
    public Coroutine? m_TweenOfViewModeRoutine;
    public bool m_IsEnableViewMode;
    private int m_WardrobeCharacter;
    /// <summary>
    /// Touch state of the previous frame; comparing it with the current one reveals the start of a
    /// touch.
    /// </summary>
    private bool m_WasTouching;

    /// <summary>Divides finger movement before it meets the threshold; only a positive value is taken.</summary>
    public float m_DragSensitivity
    {
        get => m_DragSensitivityValue;
        set
        {
            // Written as a negated comparison so that NaN is refused too. A value of 2 halves the
            // measured movement, so a threshold of 60 then takes more than 120 units of finger
            // travel.
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the swipe sensitivity must be positive");
            m_DragSensitivityValue = value;
        }
    }

    /// <summary>
    /// Key for the closet lookup in UpdateWardrobeBG. Setting it redraws nothing; the
    /// UpdateWardrobeBG notice must follow.
    /// </summary>
    public int WardrobeCostumeIndex
    {
        get => m_WardrobeCharacter;
        set => m_WardrobeCharacter = value;
    }

    /// <summary>How many times the character was redrawn.</summary>
    public int CharacterUpdates { get; private set; }

    // ---- set-up ----

    public override void Initialization()
    {
        base.Initialization();
        var gm = GameManager.Instance;
        // The top bar and the navigation bar must exist before InitializationTweenModule, which
        // looks them up; a missing one gets no tween and would stay on screen in view mode.
        gm.Push<UITopBar>(Constants.kPREFAB_UI_COMMON_TOP_BAR);
        gm.Push<UILobbyNav>(Constants.kPREFAB_UI_LOBBY_NAV);
        // The four pages get the lobby's transform as parent, so moving the lobby moves the whole
        // strip. The two bars above are pushed without it and are not carried along by a swipe.
        gm.Push<UIWardrobe>(Constants.kPREFAB_UI_WARDROBE, null, CacheTransform);
        gm.Push<UIRoom>(Constants.kPREFAB_UI_ROOM, null, CacheTransform);
        gm.Push<UIMission>(Constants.kPREFAB_UI_MISSION, null, CacheTransform);
        gm.Push<UIDiary>(Constants.kPREFAB_UI_DIARY, null, CacheTransform);
        gm.Hide<UIRoom>();
        gm.Hide<UIMission>();
        gm.Hide<UIDiary>();
        UpdateAdShopAlarm();
        InitializationTweenModule();
        // Missing story data and scene number 0 both take the path below, which prepares the
        // character and background and then enters the story instead of showing the lobby.
        if (DataManager.Instance.UserStoryData is { SCENE_NUMBER: not 0 })
        {
            Show();
            return;
        }
        UpdateLobbyCharacterInfo();
        UpdateLobbyBG();
        EnterStory();
        m_RootOfAdShopDot?.SetActive(true);
    }

    public override void Show()
    {
        // A story on screen keeps the lobby hidden (a tutorial closing under it asks for the lobby): the lobby's
        // touch area would take the story's taps. Leaving the story shows it.
        if (GameManager.Instance.HasKey<UIStoryOption>()) return;
        base.Show();
        var gm = GameManager.Instance;
        gm.Show<UIWardrobe>();
        gm.Show<UILobbyNav>();
        gm.Show<UITopBar>();
        gm.Notify<UIDiary>(UIDiary.kNOTIFY.RevertTab);
        UpdateLobbyCharacterInfo();
        UpdateLobbyBG();
        m_LobbyRewardedAd?.UpdateRewardedAd();
        UpdateOfferEvent();
        // Without user data the lobby is shown and refreshed, but neither the tutorial nor the
        // popups start.
        if (DataManager.Instance.UserData is not { } user) return;
        // While the tutorial is still due, the bubble is hidden and the popup chain is left for a
        // later Show.
        if (user.TUTORIAL == 0)
        {
            gm.Push<UITutorial>(Constants.kPREFAB_UI_TUTORIAL);
            m_RootOfLobbyScriptButton?.SetActive(false);
            m_RootOfAdShopDot?.SetActive(true);
            return;
        }
        RunPopupChain();
    }

    /// <summary>Attendance when due, the rewards of the last finished episode, then the review request.</summary>
    private void RunPopupChain()
    {
        var gm = GameManager.Instance;
        // The currency sale comes after the day's gift closes, or last in the chain when no gift is due.
        var attendance = DataManager.Instance.IsValidAttendance() && LobbyHooks.PushIfBuilt<UIAttendance>(Constants.kPREFAB_UI_ATTENDANCE);
        if (attendance) gm.GetObject<UIAttendance>()?.SetDisposeCallback(() => UICurrencySalePopUp.ShowFromLobby());
        var rewards = LobbyHooks.TakeClearRewards();
        if (rewards is { Count: > 0 }) RewardHooks.PushItemPopup(rewards, null);
        // Comes after the attendance and reward popups because it gives way when it finds one of
        // them on top.
        ShowReviewPopup();
        if (!attendance) UICurrencySalePopUp.ShowFromLobby();
        m_LobbyScript?.UpdateLobbyScriptData();
        m_LobbyScript?.UpdateLobbyScript();
        UpdateCharacterSlot();
        // Undoes the hiding done by the tutorial branch of Show.
        m_RootOfLobbyScriptButton?.SetActive(true);
    }

    /// <summary>
    /// The top bar is not hidden along with the lobby, although Show does ask for it.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        GameManager.Instance.Hide<UIWardrobe>();
        GameManager.Instance.Hide<UILobbyNav>();
    }

    public override void DisposeObject()
    {
        m_CharacterSlot?.CacheGameObject.SetActive(false);
        base.DisposeObject();
    }

    public override void Notify(Enum value)
    {
        // Values of other enum types are ignored.
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.UpdateCharacter: UpdateLobbyCharacterInfo(); break;
            case kNOTIFY.EnterStory: EnterStory(); break;
            case kNOTIFY.ShowReviewPopup: ShowReviewPopup(); break;
            case kNOTIFY.PlayLobbyBGM: PlayLobbyBGM(); break;
            case kNOTIFY.UpdateAdShopRedDot: UpdateAdShopAlarm(); break;
            case kNOTIFY.UpdateWardrobeBG: UpdateWardrobeBG(); break;
            // Refreshes the script's data without calling for a new line or redrawing the
            // character, unlike UpdateCharacter.
            case kNOTIFY.UpdateLobbyScript: m_LobbyScript?.UpdateLobbyScriptData(); break;
            case kNOTIFY.OnTouchEnterStory: OnTouchEnterStory(); break;
            case kNOTIFY.UpdateLobbyBG: UpdateLobbyBG(); break;
        }
    }

    /// <summary>
    /// The left value must not be smaller than the right one: LobbyDrag passes them to Math.Clamp,
    /// which throws when the minimum exceeds the maximum.
    /// </summary>
    public void SetLimitX(int left, int right)
    {
        m_LeftLimitX = left;
        m_RightLimitX = right;
    }

    // ---- review ----

    public void ShowReviewPopup()
    {
        var gm = GameManager.Instance;
        if (m_IsShowReviewPopup || DataManager.Instance.UserData is not { REVIEW: 0 }) return;
        // Leaving here doesn't set the flag, so the request can still appear on a later Show or
        // ShowReviewPopup notice.
        if (gm.IsTop<UIAttendance>() || gm.IsTop<UIItemPopup>() || gm.IsTop<UIEpisodeRewardPopup>()) return;
        if (StoryManager.Instance.IsPlay()) return;
        var review = StoryManager.Instance.GetDirectionData(TableManager.Instance.GetValue(Constants.kVALUE_REVIEW_EPISODE_INDEX));
        var next = LobbyHooks.GetNextDirectionData();
        // Passes just when the player's next episode is the one directly after the review episode.
        // If that episode's NEXT is 6, a player whose next is 6 is asked; one at 5 or 7 is not.
        if (review == null || next == null || next.SCENE_NUMBER.CURRENT != review.SCENE_NUMBER.NEXT) return;
        if (gm.HasKey<UIChapter>()) gm.Pop<UIChapter>();
        gm.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER);
        gm.Notify<UICharacterPopup>(UICharacterPopup.kNOTIFY.Review);
        m_IsShowReviewPopup = true;
    }

    // ---- character, line and background ----

    public void UpdateLobbyCharacterInfo()
    {
        // The script goes first because UpdateCharacterSlot reads the line it selected.
        CharacterUpdates++;
        m_LobbyScript?.UpdateLobbyScriptData();
        m_LobbyScript?.UpdateLobbyScript();
        UpdateCharacterSlot();
        UpdateLobbyBG();
    }

    /// <summary>Dresses the standing character of the current line (the lobby character when no line speaks) in
    /// its worn costume, with the line's face.</summary>
    private void UpdateCharacterSlot()
    {
        if (m_CharacterSlot == null) return;
        var line = m_LobbyScript?.CurrentCharacterData;
        // Falls back step by step: the speaking line's character, then the user's lobby character,
        // then 0 for nobody.
        var code = line?.CODE ?? DataManager.Instance.UserData?.LOBBY_CHARACTER_INDEX ?? 0;
        // Nobody is shown by transparency rather than by deactivating the object, whose active
        // state is governed by UpdateLobbyBG.
        m_CharacterSlot.Alpha = code == 0 ? 0 : 1;
        if (code == 0) return;
        m_CharacterSlot.InitializeRevertDirection();
        m_CharacterSlot.UpdateCharacterData(line);
        // A character with no costume record is dressed with 0 for both costume and accessory.
        var worn = DataManager.Instance.GetCostumeCharacterData(code);
        m_CharacterSlot.UpdateCostume(code, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
        m_CharacterSlot.UpdateFaceTexture();
    }

    public void OnTouchLobbyScript()
    {
        m_LobbyScript?.UpdateLobbyScript();
        // The new line may belong to another character or carry another face, so the slot is
        // redrawn after it.
        UpdateCharacterSlot();
    }

    public void UpdateLobbyBG()
    {
        // Everything is switched off first, and each branch below turns on just what it needs, so
        // nothing remains from the previous choice. Without user data all four stay off and the
        // music is left untouched.
        m_CharacterSlot?.CacheGameObject.SetActive(false);
        m_RootOfViewModeUp?.SetActive(false);
        m_RootOfVideoPlayer?.SetActive(false);
        m_TextureOfLobbyBG?.SceneObject.SetActive(false);
        var user = DataManager.Instance.UserData;
        if (user == null) return;
        if (user.LOBBY_ILLUST != 0)
        {
            var gallery = TableManager.Instance.GetGalleryDataList(user.LOBBY_ILLUST);
            // A clip is preferred and the still picture is the fallback. An illustration with no
            // gallery entry gives neither, and the objects stay off.
            var clip = gallery == null ? null
                : ResourceManager.Instance.LoadBundle<VideoClip>(kBUNDLE.Spine, kSPINE_BG_PATH + gallery.REPLAY.IMAGE_NAME, ".mp4");
            if (clip != null)
            {
                m_RootOfVideoPlayer?.SetActive(true);
                // The widget receives the clip's FirstStill as its texture.
                if (m_VideoPlayer != null) m_VideoPlayer.Texture = clip.FirstStill;
            }
            else if (m_TextureOfLobbyBG != null && gallery != null)
            {
                m_TextureOfLobbyBG.SceneObject.SetActive(true);
                SpriteManager.Instance.UpdateIllustTexture(m_TextureOfLobbyBG, gallery.REPLAY.IMAGE_NAME, true, true);
                if (m_VideoPlayer != null) m_VideoPlayer.Texture = null;
            }
        }
        else
        {
            m_CharacterSlot?.CacheGameObject.SetActive(true);
            m_RootOfViewModeUp?.SetActive(true);
            if (m_TextureOfLobbyBG != null)
            {
                m_TextureOfLobbyBG.SceneObject.SetActive(true);
                // A character without a costume path gets the default lobby background.
                var path = DataManager.Instance.GetCostumeDataPath(user.LOBBY_CHARACTER_INDEX) ?? DataManager.kLOBBY_BG_DEFAULT;
                SpriteManager.Instance.UpdateTextureBG(m_TextureOfLobbyBG, path, true);
                // Must follow the texture update, since it measures the texture and height now in
                // place.
                FitHeight(m_TextureOfLobbyBG);
            }
        }
        PlayLobbyBGM();
    }

    // The background covers the tallest screen the layout follows.
    private static void FitHeight(TextureWidget texture)
    {
        // The height test also protects the division below.
        if (texture.Texture == null || texture.Height <= 0) return;
        // Enlarges and never shrinks, keeping the proportions. If the height to cover were 1800
        // and the texture 1500 high, both sides would grow by 1.2.
        var scale = GameManager.kMAXRate * EngineInfo.DesignHeight / texture.Height;
        if (scale > 1) texture.Size = texture.Size * scale;
    }

    public void PlayLobbyBGM() => SoundManager.Instance.CheckPlayBGM(kBUNDLE.BGM, DataManager.Instance.GetLobbyBGMName());

    public void UpdateWardrobeBG()
    {
        if (m_TextureOfWardrobeBG == null) return;
        // An unknown key and an empty path both end in the default wardrobe picture.
        var path = TableManager.Instance.GetClosetData(m_WardrobeCharacter)?.PATH;
        SpriteManager.Instance.UpdateTextureBG(m_TextureOfWardrobeBG, string.IsNullOrEmpty(path) ? kWARDROBE_DEFAULT_BG : path, false);
    }

    /// <summary>
    /// The dot lights from the very moment RENEWAL_EDDT is reached; without user data it stays off.
    /// </summary>
    public void UpdateAdShopAlarm() =>
        m_RootOfAdShopDot?.SetActive(DataManager.Instance.UserData != null && NetworkManager.GetCurrentTime() >= DataManager.Instance.UserAdShopData.RENEWAL_EDDT);

    public void UpdateOfferEvent() => m_RootOfOfferSale?.SetActive(TableManager.Instance.IsAnyOfferwallEvent());

    /// <summary>
    /// Hide is handed over as a callback, so LobbyHooks decides when the lobby disappears.
    /// </summary>
    public void EnterStory() => LobbyHooks.EnterStory(Hide);

    // ---- buttons ----

    public void OnTouchEnterStory()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.EPISODE, 1f);
        LobbyHooks.OpenChapter();
    }

    public void OnTouchOfferwall()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        LobbyHooks.PushIfBuilt<UIFreeChargingPopup>(Constants.kPREFAB_UI_FREE_CHARGING_POPUP);
    }

    public void OnTouchAdShop()
    {
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.LOBBY_SMALL_SHOP);
        // The notice is sent only after a successful push, since the shop has to exist to switch
        // to its advertisement section. OnTouchMissionExchange opens the same layer on the
        // exchange instead.
        if (LobbyHooks.PushIfBuilt<UIShop>(Constants.kPREFAB_UI_SHOP)) GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowAdShop);
    }

    public void OnTouchMissionExchange()
    {
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.LOBBY_PIECE_SHOP);
        if (LobbyHooks.PushIfBuilt<UIShop>(Constants.kPREFAB_UI_SHOP)) GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowExchange);
    }

    public void OnTouchLobbyIllust()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UILobbyIllust>(Constants.kPREFAB_UI_LOBBY_ILLUST);
    }

    public override void OnEscapeEvent() =>
        PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_QUIT, false, () => UtilManager.Instance.KillApp(), null);

    // ---- view mode ----

    public void InitializationTweenModule()
    {
        // The current local position becomes the resting point, so this must run while the groups
        // are in place; run in view mode, it would take the shifted position as home.
        static TweenPosModular? Make(Transform? t, Vector2 offset) => t == null ? null : new TweenPosModular(t, t.LocalPosition, new Vector3(offset, 0));
        m_TweenOfViewModeLeft = Make(m_RootOfViewModeLeft?.Transform, kTWEEN_OFFSET_LEFT);
        m_TweenOfViewModeRight = Make(m_RootOfViewModeRight?.Transform, kTWEEN_OFFSET_RIGHT);
        m_TweenOfViewModeTopBar = Make(GameManager.Instance.GetObject<UITopBar>()?.CacheTransform, kTWEEN_OFFSET_UP);
        m_TweenOfViewModeUp = Make(m_RootOfViewModeUp?.Transform, kTWEEN_OFFSET_UP);
        m_TweenOfViewModeDown = Make(GameManager.Instance.GetObject<UILobbyNav>()?.CacheTransform, kTWEEN_OFFSET_DOWN);
    }

    public void OnTouchViewMode()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Flipped before the tween starts because StartTweenRoutine reads the flag to switch the
        // full-screen touch area.
        m_IsEnableViewMode = !m_IsEnableViewMode;
        StartTweenRoutine(m_IsEnableViewMode ? TweenPosModular.kTWEEN_TYPE.ToEndPoint : TweenPosModular.kTWEEN_TYPE.ToBeginPoint);
    }

    public void StartTweenRoutine(TweenPosModular.kTWEEN_TYPE type)
    {
        m_RootOfViewModeScreen?.SetActive(m_IsEnableViewMode);
        // A quick second touch would otherwise leave two routines setting the same positions in
        // opposite directions.
        if (m_TweenOfViewModeRoutine != null) StopCoroutine(m_TweenOfViewModeRoutine);
        m_TweenOfViewModeRoutine = StartCoroutine(ViewModeTweenRoutine(type));
    }

    public IEnumerator ViewModeTweenRoutine(TweenPosModular.kTWEEN_TYPE type)
    {
        var t = 0f;
        // Places the groups at the start of the movement at once; time is counted from the next
        // frame.
        LerpAll(type, 0);
        yield return null;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= kTWEEN_TIME)
            {
                // Cleared so that the next StartTweenRoutine doesn't try to stop a routine that
                // has already ended.
                m_TweenOfViewModeRoutine = null;
                yield break;
            }
            // The ratio is the elapsed share of kTWEEN_TIME: after 0.4 of 1.6 it is 0.25.
            LerpAll(type, t / kTWEEN_TIME);
            yield return null;
        }
    }

    private void LerpAll(TweenPosModular.kTWEEN_TYPE type, float ratio)
    {
        m_TweenOfViewModeTopBar?.Lerp(type, ratio);
        m_TweenOfViewModeRight?.Lerp(type, ratio);
        m_TweenOfViewModeLeft?.Lerp(type, ratio);
        m_TweenOfViewModeDown?.Lerp(type, ratio);
        m_TweenOfViewModeUp?.Lerp(type, ratio);
    }

    // ---- page swipe ----

    protected override void Update()
    {
        var touching = Input.TouchCount > 0;
        // Without a finger the old start point is kept, so the position is defined in every frame.
        var position = touching ? Input.GetTouch(0).Position : m_StartTouchPos;
        var gm = GameManager.Instance;
        var topBar = gm.GetObject<UITopBar>();
        // While swiping is blocked, the start point follows the finger and the touch state is
        // still recorded. When the block lifts under a held finger, the movement made meanwhile
        // doesn't count as a swipe.
        if (!gm.IsTop<UILobby>() || gm.HasKey<UITouchIgnore>() || (topBar != null && topBar.IsEnableMenu()) || m_IsEnableViewMode)
        {
            m_StartTouchPos = position;
            m_FirstTouchObject = null;
            m_WasTouching = touching;
            return;
        }
        if (touching && !m_WasTouching)
        {
            if (EnjoyHideManager.Instance.State == EnjoyHideManager.kSTATE.Hide) EnjoyHideManager.Instance.Show();
            m_StartTouchPos = position;
            // Looked up once, at the start of the touch, so a drag belongs to the object it began
            // on even after the finger has left it.
            m_FirstTouchObject = UtilManager.Instance.GetTouchObject(WidgetRoot.Current);
        }
        else if (touching)
        {
            // The comparison below is strict: with sensitivity 1 and a threshold of 60, a movement
            // of 60 does nothing and 61 counts.
            var dx = (position.X - m_StartTouchPos.X) / m_DragSensitivity;
            if (Math.Abs(dx) > m_TargetDragDistance)
            {
                var dy = (position.Y - m_StartTouchPos.Y) / m_DragSensitivity;
                // A movement that has also gone 60 or more up or down is taken as vertical and
                // changes no page.
                if (Math.Abs(dy) < m_TargetDragDistance)
                {
                    LobbyDrag(dx, dy);
                    // Measuring restarts here, so one long stroke can turn several pages: after a
                    // drag at 70, the next needs the finger beyond 130.
                    m_StartTouchPos = position;
                }
            }
        }
        m_WasTouching = touching;
    }

    public void LobbyDrag(float dx, float dy)
    {
        var gm = GameManager.Instance;
        if (gm.HasKey<UITouchIgnore>()) return;
        var scroll = m_FirstTouchObject?.GetComponentInParent<ScrollView>();
        // A horizontal list keeps its own sideways drags; a vertical one lets the page change.
        if (scroll != null && scroll.Movement == ScrollMovement.Horizontal) return;
        var a = CacheTransform.LocalPosition.X + dx;
        // Past either end the strip is held at its limit and no page change is asked for. With
        // limits 1440 and 0, a strip at 1400 dragged by 70 would reach 1470 and is set to 1440.
        if (a > m_LeftLimitX || a < m_RightLimitX)
        {
            CacheTransform.LocalPosition = new Vector3(Math.Clamp(a, m_RightLimitX, m_LeftLimitX), 0, 0);
            return;
        }
        // Without a navigation bar the lobby page is assumed.
        var state = gm.GetObject<UILobbyNav>()?.State ?? UILobbyNav.kSTATE.Lobby;
        // The pages run Wardrobe, Mission, Lobby, Room, Gallery from left to right. Dragging right
        // (dx above 0) goes one page left and the reverse one page right; at the outer ends the
        // result is null and no notice is sent. The strip isn't moved here: UILobbyNav receives
        // the request.
        UILobbyNav.kNOTIFY? change = (state, dx > 0) switch
        {
            (UILobbyNav.kSTATE.Wardrobe, false) => UILobbyNav.kNOTIFY.ShowMission,
            (UILobbyNav.kSTATE.Mission, true) => UILobbyNav.kNOTIFY.ShowWardrobe,
            (UILobbyNav.kSTATE.Mission, false) => UILobbyNav.kNOTIFY.ShowLobby,
            (UILobbyNav.kSTATE.Lobby, true) => UILobbyNav.kNOTIFY.ShowMission,
            (UILobbyNav.kSTATE.Lobby, false) => UILobbyNav.kNOTIFY.ShowRoom,
            (UILobbyNav.kSTATE.Room, true) => UILobbyNav.kNOTIFY.ShowLobby,
            (UILobbyNav.kSTATE.Room, false) => UILobbyNav.kNOTIFY.ShowGallery,
            (UILobbyNav.kSTATE.Gallery, true) => UILobbyNav.kNOTIFY.ShowRoom,
            _ => null,
        };
        if (change is { } c) gm.Notify<UILobbyNav>(c);
        if (EnjoyHideManager.Instance.State == EnjoyHideManager.kSTATE.Hide) EnjoyHideManager.Instance.Show();
    }

    /// <summary>The press callback of the lobby's own touch area.</summary>
    public void OnPress(bool pressed)
    {
        // Acts on release, not on press, and asks the navigation bar to reset its move unless
        // touches are being ignored.
        if (pressed || GameManager.Instance.HasKey<UITouchIgnore>()) return;
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ResetMove);
    }
}
