using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The short "mission complete" stamp played when a mission is collected; it closes itself when its animation
/// ends, and its dispose callback opens the reward popup.</summary>
public partial class UIMissionComplete : WLayer, IAnimationEventReceiver
{
    public const string kCLIP = "MissionComplete";
    public const string kEVENT_END = "End";
    /// <summary>Seconds past the clip's length after which the stamp closes even without the clip's end event.</summary>
    public const float kFALLBACK_MARGIN = 1.0f;

    public KeyframeAnimator? m_Animation;
    public Label? m_LabelOfPlace;
    public Sprite? m_SpriteOfFace;
    private bool m_IsClosed;

    public override void Initialization()
    {
        base.Initialization();
        // Nothing behind the stamp may be touched or backed out of while it plays.
        IsEscapeEvent = false;
    }

    public void UpdateUI(MissionData? data)
    {
        if (data == null) return;
        if (m_LabelOfPlace != null) m_LabelOfPlace.Text = TextManager.Instance.GetBundleText(data.INDEX);
        if (m_SpriteOfFace != null) SpriteManager.Instance.UpdateMissionCharacter([m_SpriteOfFace], UIMission.PlaceCharacterCode(data.INDEX), false);
    }

    public override void Show()
    {
        base.Show();
        m_Animation?.Play(kCLIP);
        StartCoroutine(CloseLate());
    }

    // The end event is what closes the stamp; this only keeps a lost or missing animation from holding the player.
    private IEnumerator CloseLate()
    {
        var length = m_Animation?.GetClip(kCLIP)?.Length ?? 0f;
        yield return new WaitForSecondsRealtime(length + kFALLBACK_MARGIN);
        if (!m_IsClosed) DisposeObject();
    }

    public void OnAnimationEvent(string name)
    {
        if (name == kEVENT_END && !m_IsClosed) DisposeObject();
    }

    public override void DisposeObject()
    {
        m_IsClosed = true;
        base.DisposeObject();
        GameManager.Instance.Pop<UIMissionComplete>();
    }
}
