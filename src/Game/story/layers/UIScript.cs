using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The dialogue layer: three talk boxes (a named speaker, a speaker with a face chip, narration), the
/// speaker's name plate, the player's name put into the line, and the backlog entry of every row it is given.
/// </summary>
public partial class UIScript : UIBaseScript
{
    public enum kNOTIFY { UpdateChar6Position = 0, CheckAuto = 1 }
    public enum kTALKBOX_TYPE { Normal = 0, FaceChip = 1, None = 2 }

    /// <summary>The character whose small figure needs the talk box moved aside.</summary>
    public const int kCHARACTER_MOVING_BOX = 6;

    public SceneObject? m_RootOfNoneTalkBox;
    public SceneObject? m_RootOfFaceChipTalkBox;
    public Label? m_LabelOfFaceChipTalkBoxScript;
    public Label? m_LabelOfFaceChipName;
    public Vector3 m_PosOfTalkBoxDefault;
    public List<VNScriptPosition> m_ListOfTalkBoxPos = new();
    public Vector3 kBOX_POSITION_FOR_CHAR_6;
    public SceneObject? m_RootOfFaceChip;
    public Sprite? m_SpriteOfFaceChip;
    /// <summary>The player's own name plate sits at the other end of the box.</summary>
    public SceneObject? m_RootOfPlayerName;
    public Label? m_LabelOfPlayerName;
    /// <summary>Blinks under a finished line until the next tap.</summary>
    public SceneObject? m_RootOfNext;

    /// <summary>Where the talk box sits in the template; rows without character 6 put it back there.</summary>
    private Vector3 m_PosOfTalkBoxTemplate;
    private float m_NextBlink;

    public static kTALKBOX_TYPE GetTalkBoxType(VNScriptData data) =>
        data.FACE_CHIP != 0 ? kTALKBOX_TYPE.FaceChip : data.NAME_CODE == 0 ? kTALKBOX_TYPE.None : kTALKBOX_TYPE.Normal;

    public override void Initialization()
    {
        base.Initialization();
        m_IsEndTypingDelay = true;
        if (m_RootOfTalkBox != null) m_PosOfTalkBoxTemplate = m_RootOfTalkBox.Transform.LocalPosition;
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public override void Notify(Enum value)
    {
        switch (value)
        {
            case kNOTIFY.UpdateChar6Position:
                if (m_RootOfTalkBox != null) m_RootOfTalkBox.Transform.LocalPosition = kBOX_POSITION_FOR_CHAR_6;
                break;
            case kNOTIFY.CheckAuto:
                CheckAuto();
                break;
        }
    }

    public void CheckAuto() => m_IsEndTypingDelay = StoryManager.Instance.Auto != StoryManager.kAUTO.None;

    public override string GetText() => m_Data?.Script ?? "";

    public override void UpdateUI(VNScriptData data, bool isSkip, Action? endCallback)
    {
        CheckUserName(data);
        m_RootOfNext?.SetActive(false);
        var index = StoryManager.Instance.GetCurrentIndex();
        base.UpdateUI(data, isSkip, endCallback);
        UpdateChar6Place(data, index);
        UILog.AddLog(index, data);
    }

    /// <summary>
    /// Character 6's lines, and rows that show character 6, move the box aside; every other row puts it
    /// back. Decided from the row itself, so the order of the layers' notices does not matter.
    /// </summary>
    private void UpdateChar6Place(VNScriptData data, int index)
    {
        if (m_RootOfTalkBox == null) return;
        var showsChar6 = StoryManager.Instance.TryGetStoryData(index, out var row) && row.CHARACTER.Exists(c => c.CODE == kCHARACTER_MOVING_BOX);
        m_RootOfTalkBox.Transform.LocalPosition = data.NAME_CODE == kCHARACTER_MOVING_BOX || showsChar6 ? kBOX_POSITION_FOR_CHAR_6 : m_PosOfTalkBoxTemplate;
    }

    public override void UpdateTalkBox()
    {
        if (m_Data == null) return;
        m_RootOfTalkBox?.SetActive(false);
        m_RootOfNoneTalkBox?.SetActive(false);
        m_RootOfFaceChipTalkBox?.SetActive(false);
        switch (GetTalkBoxType(m_Data))
        {
            case kTALKBOX_TYPE.FaceChip: m_RootOfFaceChipTalkBox?.SetActive(true); break;
            case kTALKBOX_TYPE.Normal: m_RootOfTalkBox?.SetActive(true); break;
            default: m_RootOfNoneTalkBox?.SetActive(true); break;
        }
        var type = (int)m_Data.TYPE;
        var entry = m_ListOfTalkBoxPos.Find(p => p.TYPE == type);
        CacheTransform.LocalPosition = entry != null ? new Vector3(entry.POS.X, entry.POS.Y, 0) : m_PosOfTalkBoxDefault;
    }

    public override Label? GetLabelWithType() => m_Data == null ? m_LabelOfTalkBoxScript : GetTalkBoxType(m_Data) switch
    {
        kTALKBOX_TYPE.FaceChip => m_LabelOfFaceChipTalkBoxScript,
        kTALKBOX_TYPE.None => m_LabelOfNoneTalkBoxScript,
        _ => m_LabelOfTalkBoxScript,
    };

    public override void UpdateName()
    {
        if (m_Data == null || m_Data.NAME_CODE == 0) return;
        var isPlayer = m_Data.NAME_CODE == 1;
        var name = isPlayer ? DataManager.Instance.UserData?.Name ?? "" : TextManager.Instance.GetBundleText(m_Data.NAME_CODE);
        if (m_Data.FACE_CHIP != 0)
        {
            if (m_LabelOfFaceChipName != null) m_LabelOfFaceChipName.Text = name;
            return;
        }
        m_RootOfName?.SetActive(!isPlayer);
        m_RootOfPlayerName?.SetActive(isPlayer);
        var label = isPlayer && m_LabelOfPlayerName != null ? m_LabelOfPlayerName : m_LabelOfName;
        if (label != null) label.Text = name;
    }

    public override void UpdateTorso(int faceChip)
    {
        if (faceChip == 0) return;
        m_RootOfFaceChip?.SetActive(true);
        if (m_SpriteOfFaceChip != null)
        {
            SpriteManager.Instance.UpdateFaceChip(m_SpriteOfFaceChip, faceChip);
            SpriteManager.Instance.UpdateMaxSize(m_SpriteOfFaceChip, kFACE_CHIP_SIZE);
        }
    }

    /// <summary>Puts the player's name into the row's own line (the row keeps it, so a second pass finds nothing).</summary>
    public static void CheckUserName(VNScriptData data)
    {
        var text = data.Script;
        var checkedText = CheckUserName(text);
        if (!ReferenceEquals(text, checkedText)) data.Script = checkedText;
    }

    public static string? CheckUserName(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("{0}", StringComparison.Ordinal)) return text;
        var name = DataManager.HasInstance ? DataManager.Instance.UserData?.Name ?? "" : "";
        return Josa.ReplaceJosa(text.Replace("{0}", name, StringComparison.Ordinal));
    }

    protected override void Update()
    {
        // The "go on" mark blinks under a finished line.
        if (m_RootOfNext == null) return;
        var waiting = !m_IsEnableDirection && m_Data != null && !string.IsNullOrEmpty(GetText());
        if (!waiting) { if (m_RootOfNext.ActiveSelf) m_RootOfNext.SetActive(false); m_NextBlink = 0; return; }
        m_NextBlink += Time.DeltaTime;
        var on = (int)(m_NextBlink * 2.5f) % 2 == 0;
        if (m_RootOfNext.ActiveSelf != on) m_RootOfNext.SetActive(on);
    }
}
