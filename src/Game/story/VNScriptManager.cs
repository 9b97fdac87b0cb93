using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The generic script interpreter: holds one episode's rows and the choice table, moves from row to
/// row by INDEX (never by position) and hands each registered story layer its part of a row in a
/// fixed order, each step waiting for the layer before it to report its end. Music, sound and the
/// end of an episode are left to the concrete story manager.
/// </summary>
public abstract partial class VNScriptManager<T> : SingletonGameObject<T> where T : VNScriptManager<T>, new()
{
    public const float kLIMITED_DURATION = -1f;
    public const float kDEFAULT_DURATION = 1f;

    public enum kSTATE { None = 0, Talk = 1, Select = 2, SelectTalk = 3 }
    public enum kSCRIPT_TYPE { None = 0, Script = 1, Chatting = 2 }
    public enum kNOTIFY { UseAssetBundle = 0, UseResourcesFolder = 1 }
    public enum kAUTO { None = 0, Fast = 1, Fast2x = 2 }

    public List<VNStoryData> m_ListOfStoryData = new();
    public List<VNSelectData> m_ListOfSelectData = new();
    public List<VNInferenceData> m_ListOfInferenceData = new();

    public UIBaseBackground? m_Background;
    public UIBaseCharacter? m_Character;
    public UIBaseScreenEffect? m_ScreenEffect;
    public UIBaseIllust? m_Illust;
    public UIBaseVNDebug? m_Debug;
    public UIBaseSelect? m_Select;
    public UIBaseScript? m_Script;
    public UIBaseChatting? m_Chatting;
    public UIBaseInference? m_Inference;
    public UIBaseReward? m_Reward;

    public VNStoryData.kESCAPE m_EscapeType;
    public int m_Index;
    public kSTATE m_State;
    public kSCRIPT_TYPE m_ScriptType;
    public kAUTO m_Auto;
    public bool m_IsTouch;
    public bool m_Vibration = true;
    public System.Numerics.Vector3 m_PrevTouchPos;

    // Each row chain gets a number; a late end callback of an older chain must not run the rest of its row.
    private int m_ChainGeneration;
    private int m_LastIndexCache = -1;
    private int m_LastIndexCount = -1;
    private List<VNStoryData>? m_LastIndexList;

    public kAUTO Auto
    {
        get => m_Auto;
        set
        {
            m_Auto = value;
            OnChangedAuto();
        }
    }

    public bool Vibration { get => m_Vibration; set => m_Vibration = value; }
    public kSTATE State => m_State;
    public bool IsPlay() => m_State != kSTATE.None;
    public int GetCurrentIndex() => m_Index;

    // ---- what the concrete manager supplies ----

    public abstract void UpdateApplicationFocus(bool active);
    public abstract void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp);
    public abstract void PlayBGM(VNSoundData data);
    public abstract void PlayEffect(VNSoundData data);
    public abstract void UpdateToNext();
    public virtual bool OnTouchIgnore() => false;
    public virtual bool OnEscape() => m_EscapeType != VNStoryData.kESCAPE.None;
    public virtual void OnPlay() { }
    public virtual void OnChangedAuto() { }
    public virtual string GetText(VNScriptData data) => "";

    // ---- rows ----

    /// <summary>The first row whose INDEX is <paramref name="index"/>.</summary>
    public bool TryGetStoryData(int index, out VNStoryData row)
    {
        foreach (var r in m_ListOfStoryData)
        {
            if (r.INDEX != index) continue;
            row = r;
            return true;
        }
        row = null!;
        return false;
    }

    public string GetText(int index) => TryGetStoryData(index, out var row) ? GetText(row.SCRIPT) ?? "" : "";

    /// <summary>The largest INDEX of the rows (0 without rows).</summary>
    public int GetLastIndex()
    {
        if (ReferenceEquals(m_LastIndexList, m_ListOfStoryData) && m_LastIndexCount == m_ListOfStoryData.Count) return m_LastIndexCache;
        var last = 0;
        foreach (var r in m_ListOfStoryData) last = Math.Max(last, r.INDEX);
        m_LastIndexList = m_ListOfStoryData;
        m_LastIndexCount = m_ListOfStoryData.Count;
        m_LastIndexCache = last;
        return last;
    }

    public bool GetIsScriptDirection() => m_Script != null && m_Script.m_IsScriptDirection;

    /// <summary>INDEX of the first row offering the group of the choice with that SELECT_INDEX; 0 when none.</summary>
    public int GetLastSelectIndex(int selectIndex)
    {
        var choice = m_ListOfSelectData.Find(s => s.SELECT_INDEX == selectIndex);
        if (choice == null) return 0;
        return m_ListOfStoryData.Find(r => r.SELECT.GROUP_CODE == choice.GROUP_CODE)?.INDEX ?? 0;
    }

    public void SetEpisodeData(List<VNStoryData> rows)
    {
        m_ListOfStoryData = rows;
        m_LastIndexList = null;
    }

    public void SetSelectData(List<VNSelectData> choices) => m_ListOfSelectData = choices;

    public void DisposeState()
    {
        Auto = kAUTO.None;
        m_Index = 0;
        m_State = kSTATE.None;
        m_IsTouch = false;
        m_ChainGeneration++;
    }

    public virtual void Notify(Enum value)
    {
        switch (value)
        {
            case kNOTIFY.UseAssetBundle: VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle; break;
            case kNOTIFY.UseResourcesFolder: VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder; break;
        }
    }

    // ---- moving ----

    public bool MoveToNext(bool isSkip) => MoveToNext(m_Index + 1, isSkip);

    public virtual bool MoveToNext(int nextIndex, bool isSkip)
    {
        if (OnEscape()) return false;
        var prev = m_Index;
        m_Index = nextIndex;
        if (!TryGetStoryData(nextIndex, out var row)) return false;
        if (m_State == kSTATE.SelectTalk && TryGetStoryData(prev, out var prevRow))
        {
            var a = prevRow.SCRIPT.SELECT_TYPE;
            if (a != 0 && row.SCRIPT.SELECT_TYPE != a)
            {
                // The chosen branch is over: on to the row where the branches join.
                while (row.SCRIPT.SELECT_TYPE != 0)
                {
                    m_Index++;
                    if (!TryGetStoryData(m_Index, out row)) return false;
                }
                m_State = kSTATE.Talk;
            }
        }
        m_EscapeType = row.ESCAPE;
        UpdateData(row, isSkip);
        return true;
    }

    /// <summary>Takes a choice: from the row that offered it to the row after the choice's label.</summary>
    public virtual bool MoveToSelect(int currentIndex, int nextIndex)
    {
        m_State = kSTATE.SelectTalk;
        if (!TryGetStoryData(currentIndex, out var current) || !TryGetStoryData(nextIndex, out var next)) return false;
        var tag = current.SCRIPT.SELECT_TYPE;
        if (tag != 0 && next.SCRIPT.SELECT_TYPE != tag)
        {
            while (next.SCRIPT.SELECT_TYPE != 0)
            {
                nextIndex++;
                if (!TryGetStoryData(nextIndex, out next)) return false;
            }
            m_State = kSTATE.Talk;
        }
        return MoveToNext(nextIndex, false);
    }

    public virtual void Play(kSCRIPT_TYPE type)
    {
        ResetTouch();
        m_EscapeType = VNStoryData.kESCAPE.None;
        m_Index = 0;
        m_State = kSTATE.Talk;
        m_ScriptType = type;
        MoveToNext(false);
        OnPlay();
    }

    /// <summary>Forgets the press being followed and this frame's touches, so the touch that started play does not advance it.</summary>
    protected void ResetTouch()
    {
        m_IsTouch = false;
        Input.ResetInputAxes();
    }

    /// <summary>Resumes at row <paramref name="index"/>: rows 1 to index, following the given choices, folded into one record and shown.</summary>
    public virtual void PlayFollowing(int index, List<int> selectedGroups, kSCRIPT_TYPE type)
    {
        ResetTouch();
        m_ScriptType = type;
        m_EscapeType = VNStoryData.kESCAPE.None;
        m_State = kSTATE.Talk;
        var folded = NewFoldedRecord();
        var tag = 0;
        for (var i = 1; i <= index; i++)
        {
            if (!TryGetStoryData(i, out var row)) break;
            var rowTag = row.SCRIPT.SELECT_TYPE;
            if (rowTag != 0 && rowTag != tag) continue;
            CheckFollowingData(row, folded, true);
            if (row.SELECT.GROUP_CODE == 0) continue;
            var choice = m_ListOfSelectData.Find(s => s.GROUP_CODE == row.SELECT.GROUP_CODE && selectedGroups.Contains(s.SELECT_INDEX));
            if (choice == null || choice.BUTTON_INDEX > index) continue;
            if (TryGetStoryData(choice.BUTTON_INDEX, out var label)) tag = label.SCRIPT.SELECT_TYPE;
            i = choice.BUTTON_INDEX - 1;
        }
        m_Index = Math.Min(index, GetLastIndex());
        m_State = folded.SELECT.GROUP_CODE != 0 ? kSTATE.Select : tag != 0 ? kSTATE.SelectTalk : kSTATE.Talk;
        UpdateData(folded, true);
        OnPlay();
    }

    /// <summary>An empty row with every nested record present, to fold passed rows into.</summary>
    public static VNStoryData NewFoldedRecord() => new();

    /// <summary>Folds src into dst: named music, sound and background are taken; everything else but VIB and ESCAPE always.</summary>
    public virtual bool CheckFollowingData(VNStoryData src, VNStoryData dst, bool isSkip)
    {
        if (!string.IsNullOrEmpty(src.SOUND.BGM)) dst.SOUND.BGM = src.SOUND.BGM;
        if (!string.IsNullOrEmpty(src.SOUND.SFX)) dst.SOUND.SFX = src.SOUND.SFX;
        if (!string.IsNullOrEmpty(src.BG.IMAGE_NAME)) dst.BG = src.BG;
        dst.INDEX = src.INDEX;
        dst.ILLUST = src.ILLUST;
        dst.SCRIPT = src.SCRIPT;
        dst.SCREEN_EFFECT = src.SCREEN_EFFECT;
        dst.SELECT = src.SELECT;
        dst.CHARACTER = src.CHARACTER;
        dst.INFERENCE = src.INFERENCE;
        dst.REWARD = src.REWARD;
        return true;
    }

    // ---- the row chain ----

    /// <summary>
    /// Hands the row to the layers: music, sound and vibration at once; then background, debug, screen
    /// effect with characters, illustrations, dialogue, and what follows the line, each step started by
    /// the end callback of the one before (an unregistered layer ends at once).
    /// </summary>
    public virtual void UpdateData(VNStoryData row, bool isSkip)
    {
        var chain = ++m_ChainGeneration;
        UpdateToNext();
        PlayBGM(row.SOUND);
        if (!isSkip)
        {
            PlayEffect(row.SOUND);
            if (row.VIB != 0 && m_Vibration) UtilManager.Instance.Vibrator();
        }
        HideUI();
        if (row.SELECT.GROUP_CODE != 0) m_State = kSTATE.Select;

        if (IsAuto && row.BG.DURATION == kLIMITED_DURATION) row.BG.DURATION = kDEFAULT_DURATION;
        if (m_Background == null) StepDebug(row, isSkip, chain);
        else m_Background.UpdateUI(row.BG, () => { if (chain == m_ChainGeneration) StepDebug(row, isSkip, chain); });
    }

    private bool IsAuto => m_Auto != kAUTO.None;

    private void StepDebug(VNStoryData row, bool isSkip, int chain)
    {
        if (m_Debug == null) StepCharacter(row, isSkip, chain);
        else m_Debug.UpdateUI(row, GetLastIndex(), () => { if (chain == m_ChainGeneration) StepCharacter(row, isSkip, chain); });
    }

    private void StepCharacter(VNStoryData row, bool isSkip, int chain)
    {
        if (IsAuto && row.SCREEN_EFFECT.DURATION == kLIMITED_DURATION) row.SCREEN_EFFECT.DURATION = kDEFAULT_DURATION;
        m_ScreenEffect?.UpdateUI(row.SCREEN_EFFECT);
        if (chain != m_ChainGeneration) return;
        if (m_Character == null) StepIllust(row, isSkip, chain);
        else m_Character.UpdateUI(row.CHARACTER, row.SCRIPT.NAME_CODE, () => { if (chain == m_ChainGeneration) StepIllust(row, isSkip, chain); });
    }

    private void StepIllust(VNStoryData row, bool isSkip, int chain)
    {
        if (IsAuto)
            foreach (var illust in row.ILLUST)
                if (illust.DURATION == kLIMITED_DURATION) illust.DURATION = kDEFAULT_DURATION;
        if (m_Illust == null) StepScript(row, isSkip, chain);
        else m_Illust.UpdateUI(row.ILLUST, () => { if (chain == m_ChainGeneration) StepScript(row, isSkip, chain); });
    }

    private void StepScript(VNStoryData row, bool isSkip, int chain)
    {
        void After() { if (chain == m_ChainGeneration) UpdateAfterScript(row); }
        switch (m_ScriptType)
        {
            case kSCRIPT_TYPE.Script:
                if (m_Script == null) After();
                else m_Script.UpdateUI(row.SCRIPT, isSkip, After);
                break;
            case kSCRIPT_TYPE.Chatting:
                if (m_Chatting == null) After();
                else m_Chatting.UpdateUI(row.SCRIPT, After);
                break;
        }
    }

    /// <summary>After the line: the row's choices, tap regions and reward.</summary>
    public virtual void UpdateAfterScript(VNStoryData row)
    {
        if (m_Select != null && row.SELECT.GROUP_CODE != 0 && m_ListOfSelectData != null)
            m_Select.UpdateUI(m_ListOfSelectData.FindAll(s => s.GROUP_CODE == row.SELECT.GROUP_CODE), row.SELECT.TIME_LIMIT);
        if (m_Inference != null && row.INFERENCE.GROUP_CODE != 0 && m_ListOfInferenceData != null)
            m_Inference.UpdateUI(row.INFERENCE.IMAGE_NAME, m_ListOfInferenceData.FindAll(r => r.GROUP_CODE == row.INFERENCE.GROUP_CODE));
        if (m_Reward != null && !row.REWARD.IsEmpty) m_Reward.UpdateUI(row.REWARD);
    }

    // ---- layers ----

    /// <summary>True when a registered layer reports running, asked in the fixed order (the debug layer is not asked).</summary>
    public virtual bool IsEnableDirection() =>
        Running(m_Background) || Running(m_ScreenEffect) || Running(m_Character) || Running(m_Illust) || Running(m_Select)
        || Running(m_Script) || Running(m_Chatting) || Running(m_Inference) || Running(m_Reward);

    protected static bool Running(UIBaseVNLayer? layer) => layer != null && Component.IsAlive(layer) && layer.IsEnableDirection();

    /// <summary>One finishing pass: the first running stage of the row is finished; true once the dialogue stage is reached.</summary>
    public virtual bool FinishDirection()
    {
        if (Running(m_Background))
        {
            m_Background!.FinishDirection();
            return false;
        }
        if (Running(m_ScreenEffect)) m_ScreenEffect!.FinishDirection();
        if (Running(m_Character))
        {
            m_Character!.FinishDirection();
            return false;
        }
        if (Running(m_Illust))
        {
            m_Illust!.FinishDirection();
            return false;
        }
        if (Running(m_Script)) m_Script!.FinishDirection();
        if (Running(m_Chatting)) m_Chatting!.FinishDirection();
        return true;
    }

    public virtual void HideUI()
    {
        HideLayer(m_Character);
        HideLayer(m_Illust);
        HideLayer(m_Script);
        HideLayer(m_Chatting);
    }

    public override void Hide()
    {
        foreach (var layer in RegisteredLayers()) HideLayer(layer);
    }

    private static void HideLayer(UIBaseVNLayer? layer)
    {
        if (layer != null && Component.IsAlive(layer)) layer.Hide();
    }

    /// <summary>The registered layers in the fixed order: background, character, screen effect, illustration, debug, choices, dialogue, chatting, tap region, reward.</summary>
    protected IEnumerable<UIBaseVNLayer?> RegisteredLayers()
    {
        yield return m_Background;
        yield return m_Character;
        yield return m_ScreenEffect;
        yield return m_Illust;
        yield return m_Debug;
        yield return m_Select;
        yield return m_Script;
        yield return m_Chatting;
        yield return m_Inference;
        yield return m_Reward;
    }

    public void OnBackgroundEvent<TLayer>(string path) where TLayer : UIBaseBackground => m_Background = Register<TLayer>(path);
    public void OnCharacterEvent<TLayer>(string path) where TLayer : UIBaseCharacter => m_Character = Register<TLayer>(path);
    public void OnScreenEffectEvent<TLayer>(string path) where TLayer : UIBaseScreenEffect => m_ScreenEffect = Register<TLayer>(path);
    public void OnIllustEvent<TLayer>(string path) where TLayer : UIBaseIllust => m_Illust = Register<TLayer>(path);
    public void OnScriptEvent<TLayer>(string path) where TLayer : UIBaseScript => m_Script = Register<TLayer>(path);
    public void OnRewardEvent<TLayer>(string path) where TLayer : UIBaseReward => m_Reward = Register<TLayer>(path);
    public void OnChattingEvent<TLayer>(string path) where TLayer : UIBaseChatting => m_Chatting = Register<TLayer>(path);

    public void OnDebug<TLayer>(string path) where TLayer : UIBaseVNDebug
    {
        GameManager.Instance.Push<TLayer>(path);
        m_Debug = GameManager.Instance.GetObject<TLayer>();
    }

    public void OnSelectEvent<TLayer>(string path, List<VNSelectData> choices) where TLayer : UIBaseSelect
    {
        m_Select = Register<TLayer>(path);
        if (!ReferenceEquals(m_ListOfSelectData, choices)) m_ListOfSelectData?.Clear();
        m_ListOfSelectData = choices;
    }

    public void OnInferenceEvent<TLayer>(string path, List<VNInferenceData> regions) where TLayer : UIBaseInference
    {
        m_Inference = Register<TLayer>(path);
        if (!ReferenceEquals(m_ListOfInferenceData, regions)) m_ListOfInferenceData?.Clear();
        m_ListOfInferenceData = regions;
    }

    /// <summary>Pushes the layer type (or takes the one already open), hidden and idle.</summary>
    private static TLayer? Register<TLayer>(string path) where TLayer : UIBaseVNLayer
    {
        GameManager.Instance.Push<TLayer>(path);
        var layer = GameManager.Instance.GetObject<TLayer>();
        if (layer == null) return null;
        layer.Hide();
        layer.EnableDirection = false;
        return layer;
    }

    /// <summary>Leaves play, pops every registered layer and forgets the rows, then goes as a singleton goes.</summary>
    public override void DisposeObject()
    {
        DisposeState();
        foreach (var layer in RegisteredLayers())
            if (layer != null && Component.IsAlive(layer)) GameManager.Instance.Pop(layer);
        m_Background = null; m_Character = null; m_ScreenEffect = null; m_Illust = null; m_Debug = null;
        m_Select = null; m_Script = null; m_Chatting = null; m_Inference = null; m_Reward = null;
        m_ListOfStoryData.Clear();
        m_ListOfSelectData.Clear();
        m_ListOfInferenceData.Clear();
        base.DisposeObject();
    }
}
