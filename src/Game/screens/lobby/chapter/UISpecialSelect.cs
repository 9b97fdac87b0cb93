/*
 * Shows a randomly picked lead's comment on a date spent alone and starts that episode on request.
 * UpdateUI stores the episode and the lead, then UpdateSecondSelect draws portrait, line and
 * button texts from them. OnRetry only closes this layer, while OnStayAlone asks the server first,
 * enters the story on success, and then closes the selector as well.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Spending a date alone: a lead comments, and the player picks again or starts the evening alone.</summary>
public partial class UISpecialSelect : WLayer
{
    // The spot's own text: 1511 already names a button of the character popup.
    public const int kSELECT_STAY_ALONE = 1370;
    public const int kSELECT_GO_TOGETHER = 1512;
    public const int kSELECT_RETRY = 1513;
    /// <summary>
    /// Text code of each lead's line; its keys should stay in step with kSELECT_FACE_LAST and the
    /// range drawn in UpdateUI.
    /// </summary>
    public static readonly Dictionary<kCHARACTER, int> kSELECT_COMMENT_LAST = new()
    {
        [kCHARACTER.Char2] = 1529, [kCHARACTER.Char3] = 1530, [kCHARACTER.Char4] = 1531, [kCHARACTER.Char5] = 1532,
    };
    public static readonly Dictionary<kCHARACTER, int> kSELECT_FACE_LAST = new()
    {
        [kCHARACTER.Char2] = 5, [kCHARACTER.Char3] = 5, [kCHARACTER.Char4] = 5, [kCHARACTER.Char5] = 2,
    };

    public int kSELECT_SLOT_DEPTH = 35;
    public UICharacterSlot? m_Character;
    public SceneObject? m_RootOfCharacterScript;
    public Label? m_LabelOfCharacterScript;
    public Label? m_LabelOfRetry;
    public Label? m_LabelOfStayAlone;
    public DirectionData? m_DirectionData;
    public int m_CharacterIndex;
    /// <summary>
    /// False from the start request's sending until its answer, so a second touch on the stay-alone
    /// button sends nothing.
    /// </summary>
    public bool IsTouchable { get; private set; } = true;

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UISpecialSelect>();

    public override void DisposeObject()
    {
        m_DirectionData = null;
        base.DisposeObject();
    }

    public void UpdateUI(DirectionData data)
    {
        m_DirectionData = data;
        // Four offsets counted from Char2, to match the four leads, Char2 to Char5, in both
        // tables.
        m_CharacterIndex = (int)kCHARACTER.Char2 + DataHooks.RandomRange(4);
        UpdateSecondSelect();
    }

    public void UpdateSecondSelect()
    {
        UpdateCharacter();
        if (m_LabelOfRetry != null) m_LabelOfRetry.Text = TextManager.Instance.GetBundleText(kSELECT_RETRY);
        if (m_LabelOfStayAlone != null) m_LabelOfStayAlone.Text = TextManager.Instance.GetBundleText(kSELECT_STAY_ALONE);
        m_RootOfCharacterScript?.SetActive(true);
        if (m_LabelOfCharacterScript != null && kSELECT_COMMENT_LAST.TryGetValue((kCHARACTER)m_CharacterIndex, out var code))
            m_LabelOfCharacterScript.Text = TextManager.Instance.GetBundleText(code);
    }

    /// <summary>The commenting lead, standing, with the face of the line.</summary>
    public void UpdateCharacter() => ChapterArt.Portrait(m_Character, m_CharacterIndex, FaceOfCharacter);

    /// <summary>
    /// A lead without an entry gets face 0; Char5 gets 2 and the others 5.
    /// </summary>
    public int FaceOfCharacter => kSELECT_FACE_LAST.TryGetValue((kCHARACTER)m_CharacterIndex, out var f) ? f : 0;

    public void OnRetry()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        OnEscapeEvent();
    }

    public void OnStayAlone()
    {
        if (m_DirectionData == null || !IsTouchable) return;
        // The callbacks use this local copy because DisposeObject clears m_DirectionData, which
        // can happen before the answer arrives.
        var data = m_DirectionData;
        IsTouchable = false;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.EPISODE_INTO, 1f);
        NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
        {
            IsTouchable = true;
            // The layers are closed in EnterStory's callback, not on the server's answer, so they
            // stay up until the story calls back.
            StoryManager.Instance.EnterStory(data.INDEX, () =>
            {
                ChapterHooks.HideMapAndLobby();
                GameManager.Instance.Pop<UISpecialSelector>();
                GameManager.Instance.Pop<UISpecialSelect>();
            });
        }, () =>
        {
            IsTouchable = true;
            ChapterHooks.ShowToast(UISpecialSelectorButton.kTEXT_START_FAILED);
        });
    }
}
