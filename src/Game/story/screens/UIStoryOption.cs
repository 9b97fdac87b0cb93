using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The bar over a playing episode: auto play, skip (only for an episode read before), the backlog and
/// leaving, which asks first. While it is the top screen, taps on the story reach the interpreter.
/// </summary>
public partial class UIStoryOption : WLayer
{
    public enum kNOTIFY { RefreshAuto = 0 }

    public const int kTEXT_LEAVE_QUESTION = 1500;

    public SceneObject? m_RootOfEscapeButton;
    public SceneObject? m_RootOfSkip;
    public SceneObject? m_RootOfOnAuto;
    public SceneObject? m_RootOfOffAuto;
    public SceneObject? m_RootOfAuto;
    public System.Numerics.Vector3 m_PosOfAuto;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        RefreshAuto();
        m_RootOfEscapeButton?.SetActive(true);
        var current = StoryManager.Instance.m_CurrentDirection;
        var canSkip = current != null && DataManager.Instance.IsClearStoryAll(current.INDEX);
        m_RootOfSkip?.SetActive(canSkip);
        // Without skip the auto button closes the gap, so the bar stays one tidy row.
        if (m_RootOfAuto != null && m_RootOfSkip != null)
            m_RootOfAuto.Transform.LocalPosition = canSkip ? m_PosOfAuto : m_RootOfSkip.Transform.LocalPosition;
    }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.RefreshAuto) RefreshAuto();
    }

    public void RefreshAuto()
    {
        var on = StoryManager.HasInstance && StoryManager.Instance.Auto != StoryManager.kAUTO.None;
        m_RootOfOnAuto?.SetActive(on);
        m_RootOfOffAuto?.SetActive(!on);
    }

    private static bool IsShopOpen() => GameManager.Instance.IsActive<UIShop>();

    public void OnTouchAuto()
    {
        if (IsShopOpen()) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var story = StoryManager.Instance;
        story.Auto = story.Auto == StoryManager.kAUTO.None ? StoryManager.kAUTO.Fast : StoryManager.kAUTO.None;
        RefreshAuto();
    }

    public void OnTouchSkip()
    {
        if (IsShopOpen()) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        StoryManager.Instance.Skip();
    }

    public void OnTouchLog()
    {
        if (IsShopOpen()) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UILog>(Constants.kPREFAB_UI_STORY_LOG);
    }

    /// <summary>The back key and the leave button: leaving asks first, and only its confirmation gives the episode up.</summary>
    public override void OnEscapeEvent()
    {
        // Once the episode is being finished there is nothing left to give up.
        if (StoryManager.Instance.IsFinishing) return;
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        PopupManager.Instance.ShowYesNoPopup(kTEXT_LEAVE_QUESTION, () =>
        {
            if (StoryManager.Instance.IsFinishing || !StoryManager.Instance.IsPlay()) return;
            StoryManager.Instance.FinishEpisode(VNStoryData.kESCAPE.None, true);
        }, null);
    }
}
