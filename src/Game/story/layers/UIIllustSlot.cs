using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The story's illustration slot: a cut scene dims everything under the illustrations with the
/// shadow curtain, and a touch on the picture drives the story as a tap beside it would.
/// </summary>
public partial class UIIllustSlot : UIBaseIllustSlot, IPointerHandler
{
    public WidgetCollider? m_BoxCollider;

    public override void UpdateUI(VNIllustData data)
    {
        base.UpdateUI(data);
        if (data.TYPE == VNIllustData.kTYPE.CutScene && GameManager.Instance.GetObject<UIBaseIllust>() is { } layer)
            StoryManager.Instance.ShowShadowCurtain(layer);
        ResizeCollider();
    }

    private void ResizeCollider()
    {
        if (m_BoxCollider == null) return;
        var shown = IsVideo && m_IsUseVideo ? m_VideoTexture : m_Texture;
        m_BoxCollider.Size = shown != null ? shown.Size : default;
        m_BoxCollider.Center = default;
    }

    public override void DisposeObject()
    {
        if (StoryManager.HasInstance) StoryManager.Instance.HideShadowCurtain();
        base.DisposeObject();
    }

    void IPointerHandler.OnClick() => OnTouch();

    public void OnTouch()
    {
        var story = StoryManager.Instance;
        if (story.m_Auto != VNScriptManager<StoryManager>.kAUTO.None) return;
        if (story.IsEnableDirection())
        {
            story.StoryFinishDirection();
            return;
        }
        if (!story.MoveToNext(false)) story.FinishEpisode(story.m_EscapeType, false);
    }
}
