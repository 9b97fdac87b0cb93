/*
 * Registers two builders: one for an illustration slot, holding a picture and a video group, and
 * one for the layer that shows such slots. The layer keeps the slot template in m_SlotTemplate,
 * from which UIBaseIllust.Initialization makes its pool.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseIllust
{
    public const int kPANEL_DEPTH = 220;
    public const string kPREFAB_ILLUST_SLOT = "Prefabs/UI/Story/UIIllustSlot";

    internal static void RegisterTemplate()
    {
        // Registered before the layer, whose builder loads this template by the same path.
        Resources.RegisterTemplate(kPREFAB_ILLUST_SLOT, () =>
        {
            var root = new SceneObject("UIIllustSlot");
            var slot = root.AddComponent<UIIllustSlot>();
            slot.m_Panel = root.AddComponent<Panel>();
            // Starting depth just above the layer's panel; UIBaseIllust.UpdateUI sets it anew for
            // each slot it pops.
            slot.m_Panel.Depth = kPANEL_DEPTH + 1;
            slot.m_Texture = UIWidgets.Child<TextureWidget>(root, "Picture", t => t.Pivot = new Vector2(0.5f, 0.5f));
            var video = UIWidgets.Group(root, "Video");
            slot.m_RootOfVideo = video;
            slot.m_VideoPlayer = video.AddComponent<VideoPlayer>();
            slot.m_VideoPlayer.PlayOnEnable = false;
            slot.m_VideoTexture = UIWidgets.Child<TextureWidget>(video, "Frame", t => { t.Width = 720; t.Height = 1280; t.Pivot = new Vector2(0.5f, 0.5f); });
            // Off at first, so a slot with only a picture shows no video frame.
            video.SetActive(false);
            slot.m_IsUseVideo = true;
            slot.m_BoxCollider = root.AddComponent<WidgetCollider>();
            return root;
        });
        Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_ILLUST, () =>
        {
            var root = new SceneObject("UIIllust");
            root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
            root.AddComponent<SceneCameraSpace>();
            var layer = root.AddComponent<UIBaseIllust>();
            layer.m_SlotTemplate = Resources.LoadTemplate(kPREFAB_ILLUST_SLOT);
            return root;
        });
    }
}
