using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The story player's entry for the rest of the game: the concrete interpreter plus everything around
/// one episode: the story layers and the choice table, the choice of the next episode, the ways into
/// an episode and the reading of its script.
/// </summary>
public partial class StoryManager : VNScriptManager<StoryManager>
{
    public const string kDIRECTION_FILE_PATH_BUNDLE = "Scripts/Story/";
    public const string kSOUND_FADE_OUT = "1";
    public const string kSELECT_TABLE_PATH = "Scripts/SELECT";

    /// <summary>Bundle text shown when an episode cannot be entered (its script is missing or broken, or the server refused).</summary>
    public const int kTEXT_ENTER_FAILED = 1612;

    /// <summary>Raised with the entered episode after the next-episode and the given-episode entries.</summary>
    public static event Action<DirectionData>? OnEnterStory;

    /// <summary>The episode being played; none between episodes.</summary>
    public DirectionData? m_CurrentDirection;
    public List<VNStoryData> m_ListOfCurrentStoryData = new();
    /// <summary>Rows passed in this play, in order; the advance onto row 1 adds a missing entry (null).</summary>
    public List<VNStoryData?> m_ListOfProgressData = new();
    /// <summary>Choices taken in this play, in order, each once.</summary>
    public List<int> m_ListOfSelectIndex = new();
    public bool m_IsReplay;
    private bool m_IsStarting;

    /// <summary>The settings record's vibration choice, as the story player uses it.</summary>
    public bool m_IsVibrate = true;

    /// <summary>Why the last script read was refused: file and row; none when it was read.</summary>
    public string? LastScriptError { get; private set; }

    // ---- start ----

    /// <summary>Reads the choice table and opens the story layers in their fixed order, hidden; called once when the title is touched.</summary>
    public void LoadDefaultResources()
    {
        var json = ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, kSELECT_TABLE_PATH);
        var choices = VNScriptReader.ReadSelectTable(json, kSELECT_TABLE_PATH, out var error);
        if (error != null) WDebug.LogError(error);
        OnSelectEvent<UISelect>(Constants.kPREFAB_UI_STORY_SELECT, choices);
        OnBackgroundEvent<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
        OnScreenEffectEvent<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
        OnScriptEvent<UIScript>(Constants.kPREFAB_UI_STORY_SCRIPT);
        OnCharacterEvent<UICharacter>(Constants.kPREFAB_UI_STORY_CHARACTER_LAYER);
        OnIllustEvent<UIBaseIllust>(Constants.kPREFAB_UI_STORY_ILLUST);
        OnRewardEvent<UIStoryToast>(Constants.kPREFAB_UI_STORY_TOAST);
        OnChattingEvent<UIChatting>(Constants.kPREFAB_UI_STORY_CHATTING);
        // The row inspector is a developer's switch, never something a player comes upon.
        if (GameSettings.StoryDebug) OnDebug<UIDebug>(Constants.kPREFAB_UI_STORY_DEBUG);
        Hide();
    }

    public void UpdateVibrate()
    {
        m_IsVibrate = DataManager.Instance.m_SettingData.VIB;
        Vibration = m_IsVibrate;
    }

    // ---- the next episode ----

    /// <summary>The player's next episode: the first Prologue for a new player, else among the rows of the
    /// player's scene number (no gifts) whose conditions hold, the first with the longest condition list.</summary>
    public DirectionData? GetNextDirectionData()
    {
        var rows = TableManager.Instance.GetDirectionData();
        var story = DataManager.HasInstance ? DataManager.Instance.UserStoryData : null;
        if (story == null || story.SCENE_NUMBER == 0)
            return rows.Find(d => d.TYPE == DirectionData.kTYPE.Prologue);
        DirectionData? best = null;
        foreach (var d in rows)
        {
            if (d.SCENE_NUMBER.CURRENT != story.SCENE_NUMBER || d.TYPE == DirectionData.kTYPE.Gift) continue;
            if (!d.IsCondition()) continue;
            if (best == null || d.IF.Count > best.IF.Count) best = d;
        }
        return best;
    }

    // ---- entries ----

    /// <summary>Enters the player's next episode once the server has started it; asks for a name first when there is none.
    /// A refused entry shows its toast and runs <paramref name="failure"/> (the caller's button comes back).</summary>
    public void EnterStory(Action? callback, Action? failure = null)
    {
        // A second touch while the server starts the episode must not start it twice.
        if (m_IsStarting) return;
        var next = GetNextDirectionData();
        if (next == null) return;
        // Refuse a script that cannot be played before the server hears of the episode.
        if (!CheckScript(next)) { failure?.Invoke(); return; }
        m_CurrentDirection = next;
        m_IsStarting = true;
        NetworkManager.Instance.ReqStartStory(next.INDEX, () =>
        {
            m_IsStarting = false;
            SoundManager.Instance.StopBGM();
            if (string.IsNullOrEmpty(DataManager.Instance.UserData?.NAME))
            {
                PushOrGet<UIInputName>(Constants.kPREFAB_UI_POPUP_INPUT_NAME, popup => popup.SetDisposeCallback(EnterStory));
                // Without a name screen to ask, play goes on rather than stalling on nothing.
                if (!GameManager.Instance.HasKey<UIInputName>() && !EnterCurrent()) return;
            }
            else if (!EnterCurrent()) return;
            callback?.Invoke();
            OnEnterStory?.Invoke(next);
        }, () =>
        {
            m_IsStarting = false;
            RefuseEntry(next);
            failure?.Invoke();
        });
    }

    /// <summary>Enters a given episode without a server start (an episode passed before, a special spot, a bad ending).</summary>
    public void EnterStory(int index, Action? callback)
    {
        var data = GetDirectionData(index);
        if (data == null || !CheckScript(data)) return;
        m_CurrentDirection = data;
        SoundManager.Instance.StopBGM();
        if (!EnterCurrent()) return;
        callback?.Invoke();
        OnEnterStory?.Invoke(data);
    }

    public void EnterEnding(Action? callback, DirectionData? data)
    {
        if (data == null || !CheckScript(data)) return;
        m_CurrentDirection = data;
        if (!EnterCurrent()) return;
        callback?.Invoke();
    }

    /// <summary>A replay from the diary: no banner, no analytics, nothing sent when it ends.</summary>
    public void EnterReplay(int index, Action? callback)
    {
        var data = GetDirectionData(index);
        if (data == null || !CheckScript(data)) return;
        m_CurrentDirection = data;
        m_IsReplay = true;
        if (!LoadStoryData()) { RefuseEntry(data); return; }
        SoundManager.Instance.StopBGM();
        PushOptionBar();
        PushLogo(() => Play(kSCRIPT_TYPE.Script));
        callback?.Invoke();
    }

    /// <summary>A gift's story or a memory from the rooms; false when there is no episode to enter.</summary>
    public bool EnterGiftStory(DirectionData? data)
    {
        if (data == null || !CheckScript(data)) return false;
        m_CurrentDirection = data;
        SoundManager.Instance.StopBGM();
        if (!LoadStoryData()) { RefuseEntry(data); return false; }
        EventManager.Instance.StoryEvent(data.DIRECTION_FILE, true);
        PushOptionBar();
        PushLogo(() => Play(kSCRIPT_TYPE.Script));
        return true;
    }

    /// <summary>The common entry the others end in: the script, the banner, the option bar and the title card, which starts play.</summary>
    public void EnterStory() => EnterCurrent();

    private bool EnterCurrent()
    {
        var data = m_CurrentDirection;
        if (data == null) return false;
        m_IsReplay = false;
        if (!LoadStoryData()) { RefuseEntry(data); return false; }
        PrepareBranchResume();
        AdManager.Instance.ShowBanner();
        SoundManager.Instance.StopBGM();
        PushOptionBar();
        EventManager.Instance.StoryEvent(data.DIRECTION_FILE, true);
        PushLogo(() =>
        {
            Play(kSCRIPT_TYPE.Script);
            if (m_IsBranchResume) FinishBranchResume();
        });
        return true;
    }

    /// <summary>Play from row 1, or from the branch choice when the ordinary entry prepared a branch resume.</summary>
    public override void Play(kSCRIPT_TYPE type)
    {
        m_IsFinishing = false;
        (m_Chatting as UIChatting)?.ClearThread();
        type = GetDialogueType(m_CurrentDirection, type);
        if (!m_IsBranchResume)
        {
            base.Play(type);
            return;
        }
        ResetTouch();
        m_ScriptType = type;
        if (!ResumeAtBranch())
        {
            m_IsBranchResume = false;
            base.Play(type);
            return;
        }
        OnPlay();
    }

    /// <summary>A chat episode's lines go to the chat layer when there is one; every other episode keeps the given type.</summary>
    public kSCRIPT_TYPE GetDialogueType(DirectionData? episode, kSCRIPT_TYPE type) =>
        type == kSCRIPT_TYPE.Script && episode?.SCRIPT_TYPE == (int)kSCRIPT_TYPE.Chatting && m_Chatting != null ? kSCRIPT_TYPE.Chatting : type;

    private void PushOptionBar() => PushOrGet<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION, null);

    private void PushLogo(Action onDone)
    {
        var data = m_CurrentDirection;
        PushOrGet<UIStoryLogo>(Constants.kPREFAB_UI_STORY_LOGO, logo => logo.UpdateUI(data, onDone));
    }

    /// <summary>
    /// Opens a screen of the story road, or hands back the one already open: a title card or popup
    /// left open must never swallow an entry (the layer stack itself calls nobody for an open type).
    /// </summary>
    public static void PushOrGet<TLayer>(string path, Action<TLayer>? callback) where TLayer : WLayer
    {
        var open = GameManager.Instance.GetObject<TLayer>();
        if (open != null)
        {
            if (!open.CacheGameObject.ActiveSelf) open.Show();
            callback?.Invoke(open);
            return;
        }
        GameManager.Instance.Push<TLayer>(layer => callback?.Invoke(layer), path);
    }

    // ---- scripts ----

    /// <summary>Reads the current episode's script into the interpreter; false (and no rows) when it cannot be played.</summary>
    public bool LoadStoryData()
    {
        m_IsBranchResume = false;
        m_ListOfProgressData.Clear();
        // Every entry starts a fresh backlog.
        UILog.Clear();
        var rows = m_CurrentDirection == null ? null : GetStoryData(m_CurrentDirection.DIRECTION_FILE);
        m_ListOfCurrentStoryData = rows ?? new List<VNStoryData>();
        SetEpisodeData(m_ListOfCurrentStoryData);
        return rows != null;
    }

    public List<VNStoryData>? GetStoryData(string fileName) => ParseToBundleJson(kDIRECTION_FILE_PATH_BUNDLE + fileName);

    /// <summary>The rows of a script in the scripts bundle; nothing when it is missing, empty or broken (the reason, naming file and row, is kept and logged).</summary>
    public List<VNStoryData>? ParseToBundleJson(string path)
    {
        var text = ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, path);
        var rows = VNScriptReader.ReadStory(text, path, out var error);
        LastScriptError = error;
        if (error != null) WDebug.LogError(error);
        return rows;
    }

    private bool CheckScript(DirectionData data)
    {
        if (GetStoryData(data.DIRECTION_FILE) != null) return true;
        RefuseEntry(data);
        return false;
    }

    /// <summary>An entry that cannot go on: the error toast, nothing it opened left on screen, and the entry's screen back.</summary>
    private void RefuseEntry(DirectionData data)
    {
        WDebug.LogWarning($"episode {data.INDEX} ({data.DIRECTION_FILE}) not entered: {LastScriptError ?? "the server refused"}");
        if (ReferenceEquals(m_CurrentDirection, data)) m_CurrentDirection = null;
        DataHooks.ShowToast(kTEXT_ENTER_FAILED);
        // An entry never stops an episode that already plays.
        if (IsPlay()) return;
        GameManager.Instance.Pop<UIStoryLogo>();
        GameManager.Instance.Pop<UIStoryOption>();
        Hide();
        if (GameManager.Instance.HasKey<UILobby>() && !GameManager.Instance.IsActive<UILobby>()) ShowLobby();
    }

    // ---- interpreter hooks ----

    /// <summary>Each advance records the row being left (a missing entry for the advance onto row 1); a jump row cannot be left.</summary>
    public override bool MoveToNext(int nextIndex, bool isSkip)
    {
        TryGetStoryData(m_Index, out var current);
        m_ListOfProgressData.Add(current);
        if (current != null && current.IsJumpRow) return false;
        return base.MoveToNext(nextIndex, isSkip);
    }

    public override void UpdateToNext() => GameManager.Instance.Notify<UIScript>(UIScript.kNOTIFY.CheckAuto);

    public override string GetText(VNScriptData data) => data.Script ?? "";

    public override void UpdateApplicationFocus(bool active) { }

    public override void DisposeObject()
    {
        m_CurrentDirection = null;
        m_ListOfSelectIndex.Clear();
        m_ListOfProgressData.Clear();
        m_ListOfCurrentStoryData = new List<VNStoryData>();
        base.DisposeObject();
    }

    /// <summary>Drops the static subscribers (tests return all static state with one reset).</summary>
    internal static void ResetEvents()
    {
        OnEnterStory = null;
        OnShowLobby = null;
        OnShowInterstitial = null;
    }
}
