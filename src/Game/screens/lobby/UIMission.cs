/*
 * Runs the page as three states which CheckState derives from the held mission: no end time means
 * Prepare, an end time not yet passed InProgress, a passed one Finish. Initialization must first
 * find the held mission in the table; until then m_IsReady stays false and blocks the countdown
 * and the mission's own buttons. Update counts the seconds down locally, while server answers lead
 * back to CheckState, which computes them afresh. One method per state switches the template's
 * groups, and collecting passes through two popups, chained by dispose callbacks, before the state
 * is checked again.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The missions page of the lobby's strip: one timed mission at a lead's place, started, counted down on the server
/// clock, shortened with gems or an advertisement, then finished for its rewards; the change popup and the exchange
/// open from here.
/// </summary>
public partial class UIMission : UILobbyPage
{
    public enum kSTATE { Prepare = 0, InProgress = 1, Finish = 2 }
    /// <summary>
    /// Change redraws the waiting mission after another was chosen; the other two show and hide the
    /// page.
    /// </summary>
    public enum kNOTIFY { Change = 0, ActiveObject = 1, UnActiveObject = 2 }

    public static int kTEXT_MISSION_AD = 1205;
    public static int kTEXT_MISSION_COMPLETE = 1213;
    public static int kTEXT_MISSION_PROGRESS = 1212;
    /// <summary>
    /// These are mission indexes as well as text codes: PlaceName looks up a place's name by the
    /// mission's INDEX.
    /// </summary>
    public const int kCHAR_2_PLACE = 1200;
    public const int kCHAR_3_PLACE = 1201;
    public const int kCHAR_4_PLACE = 1202;
    public const int kCHAR_5_PLACE = 1203;
    public const int kSTRING_TOAST_AD_LIMIT = 5023;
    /// <summary>Shown in place of the mission when the table offers none the player can hold.</summary>
    public const int kTEXT_UNAVAILABLE = 1280;
    /// <summary>Free changes tried for a held mission the table lacks before the page gives up and says so.</summary>
    public const int kMAX_FREE_CHANGE = 3;
    public const string kTIME_FORMAT = "{0}:{1}:{2}";
    public const string kAD_TIME_FORMAT = "{0}:{1}";

    public Label? m_LabelOfPlace;
    public Label? m_LabelOfPlaceDesc;
    public TextureWidget? m_TextureOfMap;
    /// <summary>
    /// Filled by the template with the face and then the prop; empty rather than null until then.
    /// </summary>
    public Sprite[] m_ArrayOfCharacterSprite = [];
    public Label? m_LabelOfRemainTime;
    public Label? m_LabelOfProgressing;
    public Label? m_LabelOfProgressingTitle;
    public Sprite? m_SpriteOfGuage;
    public SceneObject? m_RootOfGauge;
    public TextureWidget? m_TextureOfProgressingMap;
    public SceneObject? m_RootOfFinishButton;
    public SceneObject? m_RootOfProgressing;
    public SceneObject? m_RootOfPlace;
    public SceneObject? m_RootOfReductionButtons;
    public Label? m_LabelOfReductionWithCash;
    public Label? m_LabelOfReductionWithAd;
    public KeyframeAnimator? m_Animation;
    public AnimationClip? m_ClipOfStart;
    public AnimationClip? m_ClipOfFinish;
    /// <summary>The notice shown when no mission can be held (see <see cref="kTEXT_UNAVAILABLE"/>).</summary>
    public SceneObject? m_RootOfUnavailable;

    /// <summary>
    /// Set this before calling the drawing methods: UpdateMissionPlace and ReflectMissionState
    /// choose what to fill by it.
    /// </summary>
    public kSTATE m_State;
    /// <summary>
    /// Fraction of a second gathered since the last countdown step; m_AdTick does the same for the
    /// advertisement's cooldown.
    /// </summary>
    public float m_Tick;
    public float m_AdTick;
    /// <summary>
    /// The full length of a mission in seconds, from the table; the gauge divides by it.
    /// </summary>
    public double m_CompleteTime;
    /// <summary>
    /// Seconds left. Zero still counts as running; only a negative value means the mission is done.
    /// </summary>
    public double m_RemainTime;
    /// <summary>
    /// Seconds until another advertisement may shorten the mission; negative means one may be
    /// watched now.
    /// </summary>
    public float m_RemainAdTime;
    /// <summary>
    /// Real time since startup at which the focus was lost, in seconds.
    /// </summary>
    public float m_PauseTime;
    /// <summary>
    /// Counts the free changes asked for by Initialization, which does not reset it, so that its
    /// repeated calls share one limit.
    /// </summary>
    public int m_FreeChangeCount;
    /// <summary>
    /// True once the held mission has been found in the table.
    /// </summary>
    public bool m_IsReady;

    public static int GetDailyAdRewardLimit() => TableManager.Instance.GetValue(Constants.kVALUE_MISSION_AD_REWARD_LIMIT);

    private static UserMissionData Mission => DataManager.Instance.UserMissionData;

    private static string PlaceName(MissionData data) => TextManager.Instance.GetBundleText(data.INDEX);

    public override void Initialization()
    {
        base.Initialization();
        var data = DataManager.Instance.GetCurrentMissionData();
        if (data != null)
        {
            // Must come before CheckState, which returns at once while the page is not ready.
            m_IsReady = true;
            m_RootOfUnavailable?.SetActive(false);
            if (m_LabelOfReductionWithCash != null)
                m_LabelOfReductionWithCash.Text = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_REDUCTION_PRICE).ToString(System.Globalization.CultureInfo.InvariantCulture);
            m_CompleteTime = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_NEED_TIME);
            UpdateMissionPlace();
            CheckState();
            return;
        }
        // The held mission is gone from the table: a free change to a row of it, a few times at most, since a server
        // that keeps answering a row this table lacks would otherwise be asked for ever.
        var rows = TableManager.Instance.GetMissionDatas();
        // An empty table has to stop here too: Next(0) gives 0 and rows[0] would then throw.
        if (rows.Count == 0 || m_FreeChangeCount >= kMAX_FREE_CHANGE)
        {
            WDebug.LogError($"missions: the held mission {Mission.INDEX} is not among the table's {rows.Count} rows");
            ShowUnavailable();
            return;
        }
        m_FreeChangeCount++;
        // Shown before the request goes out, so the notice stands and the buttons stay dead until
        // the answer arrives.
        ShowUnavailable();
        var pick = rows[Random.Shared.Next(rows.Count)];
        // The answer runs Initialization again from the top: a row now found makes the page ready,
        // otherwise the next try follows until kMAX_FREE_CHANGE is reached.
        NetworkManager.Instance.ReqChangeMission(pick.INDEX, Initialization);
    }

    /// <summary>
    /// Clears m_IsReady together with both groups, so no timer or button works on a mission that
    /// has no row. The way back is Initialization.
    /// </summary>
    private void ShowUnavailable()
    {
        m_IsReady = false;
        m_RootOfPlace?.SetActive(false);
        m_RootOfProgressing?.SetActive(false);
        m_RootOfUnavailable?.SetActive(true);
    }

    public override void Show()
    {
        base.Show();
        if (!m_IsReady)
        {
            // A merge since may have brought a mission the table holds.
            if (DataManager.Instance.GetCurrentMissionData() != null) Initialization();
            return;
        }
        // The order matters for a finished mission. UpdateMissionPlace loads its picture and
        // characters, which UpdateFinishState does not, but also writes the in-progress sentence;
        // CheckState then replaces that with the completion text.
        UpdateMissionPlace();
        CheckState();
    }

    public override void Hide()
    {
        // A page whose clip is still playing ignores the request and stays visible; nothing here
        // repeats it later.
        if (m_Animation != null && m_Animation.IsPlaying) return;
        base.Hide();
    }

    public override void Notify(Enum value)
    {
        switch (value)
        {
            case kNOTIFY.Change:
                // UpdatePrepareState switches to the waiting group without looking at the state,
                // so this notice belongs to a mission not yet started.
                UpdateMissionPlace();
                UpdatePrepareState();
                break;
            case kNOTIFY.ActiveObject: Show(); break;
            case kNOTIFY.UnActiveObject: Hide(); break;
        }
    }

    // ---- state ----

    public void CheckState()
    {
        if (!m_IsReady) return;
        var mission = Mission;
        // An end time of 0 means that no mission is running.
        if (mission.EDDT != 0)
        {
            m_RemainAdTime = (float)UtilManager.Instance.GetRemainTime(NetworkManager.GetCurrentTime(), mission.AD_EDDT);
            m_RemainTime = DataManager.Instance.GetRemainMissionSeconds();
            // The seconds were just taken afresh, so the fractions gathered before must not count
            // against them.
            m_Tick = 0;
            m_AdTick = 0;
            // With 0 seconds left the mission is still InProgress; below 0 it is Finish.
            m_State = m_RemainTime < 0 ? kSTATE.Finish : kSTATE.InProgress;
            if (m_State == kSTATE.Finish) UpdateFinishState();
            else UpdateInProgressState();
        }
        else
        {
            m_State = kSTATE.Prepare;
            UpdatePrepareState();
        }
        // The mission may have just started or finished, so the navigation bar's red dot is
        // refreshed in every case.
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.UpdateMissionRedDot);
    }

    /// <summary>
    /// Fills the texts and picture of one group only: Place while preparing, Progress otherwise.
    /// Without a table row it leaves everything as it was.
    /// </summary>
    public void UpdateMissionPlace()
    {
        var data = DataManager.Instance.GetCurrentMissionData();
        if (data == null) return;
        var place = PlaceName(data);
        if (m_State == kSTATE.Prepare)
        {
            if (m_LabelOfPlace != null)
            {
                m_LabelOfPlace.Text = place;
                m_LabelOfPlace.SceneObject.SetActive(true);
            }
            if (m_LabelOfPlaceDesc != null) m_LabelOfPlaceDesc.Text = TextManager.Instance.GetBundleText(data.MISSION_STRING);
            if (m_TextureOfMap != null) RoomArt.Fill(m_TextureOfMap, data.IMAGE_NAME);
            return;
        }
        // The sentence carries a {0} where the place's name goes.
        if (m_LabelOfProgressing != null) m_LabelOfProgressing.Text = TextManager.Instance.GetBundleText(kTEXT_MISSION_PROGRESS).Replace("{0}", place);
        if (m_LabelOfProgressingTitle != null) m_LabelOfProgressingTitle.Text = place;
        if (m_TextureOfProgressingMap != null) RoomArt.Fill(m_TextureOfProgressingMap, data.IMAGE_NAME);
        SpriteManager.Instance.UpdateMissionCharacter(m_ArrayOfCharacterSprite, PlaceCharacterCode(data.INDEX), true);
    }

    /// <summary>
    /// Expects m_State to be Prepare already, as the methods it calls choose by it. The Collect
    /// button needs no hiding of its own, since it sits under the Progress group.
    /// </summary>
    public void UpdatePrepareState()
    {
        UpdateMissionPlace();
        if (m_LabelOfRemainTime != null) m_LabelOfRemainTime.Text = "";
        if (m_SpriteOfGuage != null) m_SpriteOfGuage.FillAmount = 0;
        m_RootOfReductionButtons?.SetActive(false);
        m_RootOfProgressing?.SetActive(false);
        m_RootOfPlace?.SetActive(true);
        ReflectMissionState();
        if (DataManager.Instance.GetCurrentMissionData() is { } data)
        {
            if (m_LabelOfPlace != null) m_LabelOfPlace.Text = PlaceName(data);
            // UpdateMissionPlace skips this title while preparing, so it is written here for when
            // Progress is next shown.
            if (m_LabelOfProgressingTitle != null) m_LabelOfProgressingTitle.Text = PlaceName(data);
        }
    }

    public void UpdateInProgressState()
    {
        // Progress may have last been shown as finished, so Collect gives way to the shortening
        // buttons in the same spot.
        m_RootOfFinishButton?.SetActive(false);
        m_RootOfReductionButtons?.SetActive(true);
        m_RootOfProgressing?.SetActive(true);
        m_RootOfPlace?.SetActive(false);
        UpdateRemainTime();
        UpdateRemainAdTime();
        UpdateMissionPlace();
        ReflectMissionState();
    }

    /// <summary>
    /// Reached from CheckState and also from the countdown in UpdateRemainTime, so it sets every
    /// text and group itself rather than relying on what was shown before.
    /// </summary>
    public void UpdateFinishState()
    {
        var data = DataManager.Instance.GetCurrentMissionData();
        if (data != null && m_LabelOfProgressingTitle != null) m_LabelOfProgressingTitle.Text = PlaceName(data);
        var complete = TextManager.Instance.GetBundleText(kTEXT_MISSION_COMPLETE);
        if (m_LabelOfPlace != null) m_LabelOfPlace.Text = complete;
        if (m_LabelOfProgressing != null) m_LabelOfProgressing.Text = complete;
        if (m_LabelOfRemainTime != null) m_LabelOfRemainTime.Text = ZeroTime;
        if (m_SpriteOfGuage != null) m_SpriteOfGuage.FillAmount = 1;
        m_RootOfReductionButtons?.SetActive(false);
        m_RootOfFinishButton?.SetActive(true);
        m_RootOfProgressing?.SetActive(true);
        m_RootOfPlace?.SetActive(false);
        ReflectMissionState();
    }

    private static string ZeroTime => string.Format(kTIME_FORMAT, "00", "00", "00");

    /// <summary>
    /// Adjusts the parts that depend on m_State alone, after the groups were switched: the gauge is
    /// shown while running and hidden while preparing.
    /// </summary>
    public void ReflectMissionState()
    {
        switch (m_State)
        {
            case kSTATE.Finish:
                if (m_LabelOfRemainTime != null) m_LabelOfRemainTime.Text = ZeroTime;
                m_LabelOfPlace?.SceneObject.SetActive(true);
                break;
            case kSTATE.InProgress:
                m_RootOfGauge?.SetActive(true);
                break;
            case kSTATE.Prepare:
                m_RootOfGauge?.SetActive(false);
                m_LabelOfPlace?.SceneObject.SetActive(true);
                break;
        }
    }

    /// <summary>Hours are not wrapped: 100 hours left read 100:00:00.</summary>
    public static string FormatRemainTime(double seconds)
    {
        // The fraction is cut off first. For 3725.8 seconds: 3725 / 3600 = 1 hour, 3725 % 3600 =
        // 125 gives 2 minutes, and 3725 % 60 = 5 seconds.
        var s = (long)seconds;
        return string.Format(kTIME_FORMAT, Constants.OneDigit2TwoDigit((int)(s / 3600)), Constants.OneDigit2TwoDigit((int)(s % 3600 / 60)),
            Constants.OneDigit2TwoDigit((int)(s % 60)));
    }

    /// <summary>Minutes are not wrapped at 60.</summary>
    public static string FormatAdTime(double seconds)
    {
        // 754 seconds give 12 minutes and 34 seconds.
        var s = (long)seconds;
        return string.Format(kAD_TIME_FORMAT, Constants.OneDigit2TwoDigit((int)(s / 60)), Constants.OneDigit2TwoDigit((int)(s % 60)));
    }

    /// <summary>
    /// Draws the time left, or turns the page to its finished look once that is negative. m_State
    /// is not changed here; OnTouchConfirm only asks whether it is Prepare, so Collect works either
    /// way.
    /// </summary>
    public void UpdateRemainTime()
    {
        if (m_State == kSTATE.Finish || m_RemainTime < 0)
        {
            UpdateFinishState();
            return;
        }
        if (m_LabelOfRemainTime != null) m_LabelOfRemainTime.Text = FormatRemainTime(m_RemainTime);
        // With no mission length in the table the gauge stays empty rather than dividing by nothing.
        if (m_SpriteOfGuage != null) m_SpriteOfGuage.FillAmount = m_CompleteTime > 0 ? Math.Clamp(1f - (float)(m_RemainTime / m_CompleteTime), 0f, 1f) : 0f;
    }

    public void UpdateRemainAdTime()
    {
        if (m_State != kSTATE.InProgress || m_LabelOfReductionWithAd == null) return;
        // Negative means the cooldown is over, the same test that ShowMissionAd uses to let the
        // video start.
        m_LabelOfReductionWithAd.Text = m_RemainAdTime < 0 ? TextManager.Instance.GetBundleText(kTEXT_MISSION_AD) : FormatAdTime(m_RemainAdTime);
    }

    /// <summary>
    /// Both timers step in whole seconds, so the labels are rebuilt once a second and not every
    /// frame.
    /// </summary>
    protected override void Update()
    {
        if (!m_IsReady || m_State != kSTATE.InProgress) return;
        m_AdTick += Time.DeltaTime;
        if (m_AdTick >= 1f)
        {
            // Taking off 1 rather than setting 0 keeps the surplus: 1.02 leaves 0.02 for the next
            // second, so the countdown does not fall behind.
            m_AdTick -= 1f;
            m_RemainAdTime -= 1f;
            UpdateRemainAdTime();
        }
        m_Tick += Time.DeltaTime;
        if (m_Tick >= 1f)
        {
            m_Tick -= 1f;
            m_RemainTime -= 1;
            UpdateRemainTime();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            m_PauseTime = (float)Time.RealtimeSinceStartup;
            return;
        }
        // Update does not count the time away, so it is taken off in one go: after 40 seconds in
        // the background both timers drop by 40.
        var away = (float)Time.RealtimeSinceStartup - m_PauseTime;
        m_RemainTime -= away;
        m_RemainAdTime -= away;
        if (m_State == kSTATE.InProgress)
        {
            UpdateRemainTime();
            UpdateRemainAdTime();
        }
    }

    // ---- touches ----

    public void OnTouchConfirm()
    {
        if (!m_IsReady) return;
        if (m_State == kSTATE.Prepare)
        {
            NetworkManager.Instance.ReqStartMission(() =>
            {
                // The page may have been disposed while the server was answering.
                if (!Component.IsAlive(this)) return;
                var effect = PlaceCharacterBGM(Mission.INDEX);
                if (effect.Length > 0) SoundManager.Instance.PlayEffect(kBUNDLE.SFX, effect, 1f);
                CheckState();
                // Comes after CheckState, which has just activated the Progress group that this
                // clip scales.
                PlayClip(m_ClipOfStart);
            });
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MISSION_PLAY);
            return;
        }
        // Everything but Prepare ends up here, since the button shown then is Collect.
        NetworkManager.Instance.ReqFinishMission(rewards =>
        {
            if (!Component.IsAlive(this)) return;
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
            GameManager.Instance.Push<UIMissionComplete>(layer =>
            {
                // The rewards wait for the completion layer to close. Only when the reward popup
                // is closed as well does the page check its state, so it keeps its finished look
                // behind both.
                layer.SetDisposeCallback(() => OpenItemPopup(rewards));
                layer.UpdateUI(DataManager.Instance.GetCurrentMissionData());
                layer.Show();
            }, Constants.kPREFAB_UI_MISSION_COMPLETE);
        });
    }

    /// <summary>
    /// The clip is added right before it is played because Play finds it by name.
    /// </summary>
    private void PlayClip(AnimationClip? clip)
    {
        if (m_Animation == null || clip == null) return;
        m_Animation.AddClip(clip);
        m_Animation.Play(clip.Name);
    }

    public void OpenItemPopup(Queue<ItemQtyData>? rewards)
    {
        GameManager.Instance.Push<UIMissionReward>(popup =>
        {
            popup.UpdateUI(rewards);
            popup.SetDisposeCallback(() =>
            {
                // The popup can outlive the page, so the page is touched only while it is alive.
                if (!Component.IsAlive(this)) return;
                CheckState();
                PlayClip(m_ClipOfFinish);
            });
        }, Constants.kPREFAB_UI_MISSION_REWARD);
    }

    public void OnTouchReductionWithCash()
    {
        if (!m_IsReady) return;
        var price = TableManager.Instance.GetValue(Constants.kVALUE_MISSION_REDUCTION_PRICE);
        // The price is checked before the request; if the gems do not suffice the touch ends here,
        // with no sound, event or request.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, price, true, UIShop.kNOTIFY.ShowShopPackage)) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MISSION_TIME_GEM);
        // False asks for the shortening paid with gems, true for the one earned by an
        // advertisement.
        NetworkManager.Instance.ReqReductionMission(false, () =>
        {
            if (Component.IsAlive(this)) CheckState();
        });
    }

    public void OnTouchReductionWithAd()
    {
        if (!m_IsReady) return;
        ShowMissionAd(m_RemainAdTime, state =>
        {
            // Only a video that ended with a reward may shorten the mission.
            if (AdManager.Instance.IsNotRewardState(state)) return;
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MISSION_TIME_AD);
            NetworkManager.Instance.ReqReductionMission(true, () =>
            {
                // The server started the cooldown at its own now: the game's clock restarts from there.
                DataManager.Instance.ServerDT = Mission.AD_EDDT - TableManager.Instance.GetValue(Constants.kVALUE_MISSION_REDUCTION_AD_COOLDOWN) * 1000L;
                SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
                if (Component.IsAlive(this)) CheckState();
            });
        });
    }

    /// <summary>
    /// The mission advertisement's shared steps: the daily limit toast, the locked sound while the cooldown runs,
    /// then the video with the music paused; the caller hears how it ended.
    /// </summary>
    public static void ShowMissionAd(double remainCooldown, Action<AdManager.kSTATE> onClosed)
    {
        // The limit is tested before the cooldown, so a player who has used up the day gets the
        // toast even while the cooldown runs. On both early exits onClosed is not called.
        if (DataManager.Instance.UserMissionData.AD_REWARD >= GetDailyAdRewardLimit())
        {
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_TOAST_AD_LIMIT, null, 0f, false);
            return;
        }
        if (remainCooldown >= 0)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SoundManager.Instance.PauseBGM();
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            // The music resumes however the video ended, and before the caller acts on the result.
            SoundManager.Instance.PlayBGM();
            onClosed(state);
        });
    }

    public void OnTouchChange()
    {
        // A mission can be exchanged for another only before it starts.
        if (!m_IsReady || m_State != kSTATE.Prepare) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UIMissionChange>(Constants.kPREFAB_UI_MISSION_CHANGE);
    }

    public void OnTouchExchange()
    {
        // The shop is told to show its exchange only if it could be pushed; the event is sent in
        // both cases.
        if (LobbyHooks.PushIfBuilt<UIShop>(Constants.kPREFAB_UI_SHOP)) GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowExchange);
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MISSION_PIECE_SHOP);
    }

    // ---- places ----

    public static int PlaceCharacterCode(int missionIndex) =>
        missionIndex is >= kCHAR_2_PLACE and <= kCHAR_5_PLACE ? missionIndex - 1198 : 0;

    /// <summary>
    /// Gives the name of the sound effect played when a mission starts; an empty name tells
    /// OnTouchConfirm to play none.
    /// </summary>
    public static string PlaceCharacterBGM(int missionIndex) => missionIndex switch
    {
        kCHAR_2_PLACE => kSFX.Mission_1.ToString(),
        kCHAR_3_PLACE => kSFX.Mission_2.ToString(),
        kCHAR_4_PLACE => kSFX.Mission_3.ToString(),
        kCHAR_5_PLACE => kSFX.Mission_4.ToString(),
        _ => "",
    };

    public override void DisposeObject() => base.DisposeObject();
}
