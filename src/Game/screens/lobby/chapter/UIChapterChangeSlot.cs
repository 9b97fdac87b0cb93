/*
 * Drives one chapter entry in the map's drop-down list. UpdateUI has to run first, because it
 * takes the chapter number and texts from the type; UpdateState then sets lock, selection mark and
 * red dot for the chapter being shown. A touch on an unlocked entry raises a static event, which
 * the chapter map answers by rebuilding itself.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One entry of the chapter map's drop-down: a chapter, locked until the player reaches it.</summary>
public class UIChapterChangeSlot : WObject
{
    public const int kSTRING_CHAPTER_LOCK = 5025;
    private const float kALPHA_LOCKED = 0.2f;

    public Label? m_LabelOfChapter;
    public Label? m_LabelOfTitle;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfSelect;
    public SceneObject? m_RootOfDeselect;
    public SceneObject? m_RootOfRedDot;
    public kCHAPTER m_Type;
    /// <summary>
    /// Zero until UpdateUI copies it from the type; the selection test and the event both use it.
    /// </summary>
    public int m_ChapterIndex;

    /// <summary>Raised with the chapter of an unlocked entry the player touched.</summary>
    public static event Action<int>? ChapterChangedEvent;

    public override void DisposeObject() { }

    public void UpdateUI()
    {
        m_ChapterIndex = (int)m_Type;
        if (m_LabelOfChapter != null) m_LabelOfChapter.Text = UtilManagerExtension.GetChapterName(m_Type, true);
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = UIChapter.ChapterTitle(m_ChapterIndex);
        // Passing its own number marks the entry as selected if it is unlocked, so the caller must
        // follow with UpdateState for the chapter really shown.
        UpdateState(m_ChapterIndex);
        Show();
    }

    public void UpdateState(int selected)
    {
        UpdateRedDot();
        m_RootOfLock?.SetActive(false);
        m_RootOfSelect?.SetActive(false);
        m_RootOfDeselect?.SetActive(false);
        // Starts from the locked look with all marks off; an unlocked entry then turns on exactly
        // one of the two marks and full alpha.
        SetAlpha(kALPHA_LOCKED);
        if (!IsUnlocked)
        {
            m_RootOfLock?.SetActive(true);
            return;
        }
        m_RootOfSelect?.SetActive(m_ChapterIndex == selected);
        m_RootOfDeselect?.SetActive(m_ChapterIndex != selected);
        SetAlpha(1f);
    }

    /// <summary>
    /// Asked afresh on each use, so new progress counts at the next touch or refresh; without story
    /// data the entry is locked.
    /// </summary>
    private bool IsUnlocked => DataManager.Instance.UserStoryData != null && DataManager.Instance.IsUnlockChapter((int)m_Type);

    private void SetAlpha(float alpha)
    {
        if (m_LabelOfChapter != null) m_LabelOfChapter.Alpha = alpha;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Alpha = alpha;
    }

    public void UpdateRedDot() => m_RootOfRedDot?.SetActive(DataManager.Instance.UserStoryData != null && DataManager.Instance.IsRewardableChapterReward((int)m_Type));

    public void OnTouchSlot()
    {
        if (!IsUnlocked)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            ChapterHooks.ShowToast(kSTRING_CHAPTER_LOCK);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        ChapterChangedEvent?.Invoke(m_ChapterIndex);
    }

    /// <summary>Drops the subscribers (tests return all static state with one reset).</summary>
    internal static void ResetEvents() => ChapterChangedEvent = null;
}
