/*
 * Builds the full-screen layer that shows an ending's reward and registers it under its prefab
 * key. A darkened background picture, the main picture and a video group are all created here, and
 * UIEndingIllust.UpdateUI later decides which of them are switched on. The title band and the
 * button lie above them by depth.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIEndingIllust
{
    public const int kPANEL_DEPTH = 860;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ENDING_ILLUST, () =>
    {
        var root = new SceneObject("UIEndingIllust");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIEndingIllust>();
        var back = UIWidgets.Child<Sprite>(root, "Back", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Night; });
        WidgetCollider.AddTo(back.SceneObject);
        layer.m_TextureOfBG = UIWidgets.Child<TextureWidget>(root, "PictureBG", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; t.Color = new Color(0.35f, 0.35f, 0.42f, 1f); });
        layer.m_Texture = UIWidgets.Child<TextureWidget>(root, "Picture", t => { t.Width = 720; t.Height = 1280; t.Depth = 2; });
        var video = layer.m_RootOfVideoPlayer = UIWidgets.Group(root, "Video");
        layer.m_VideoPlayer = video.AddComponent<VideoPlayer>();
        // The clip is assigned only in UpdateUI, which starts playback itself, so enabling the
        // object must not start it.
        layer.m_VideoPlayer.PlayOnEnable = false;
        layer.m_TextureOfVideo = UIWidgets.Child<TextureWidget>(video, "Frame", t => { t.Width = 720; t.Height = 1280; t.Depth = 2; });
        // The whole group starts hidden and is shown only when a clip has been found.
        video.SetActive(false);
        var band = UIWidgets.Child<Sprite>(root, "Band", s => { s.Width = 720; s.Height = 260; s.Depth = 5; s.Color = Palette.Night with { A = 0.7f }; s.Transform.LocalPosition = new Vector3(0, -530, 0); });
        layer.m_LabelOfTitle = DiaryArt.Label(band.SceneObject, "Title", 34, Palette.Paper, 6, new Vector2(0, 60), 600);
        ChapterPopupFrame.Button(root, "Confirm", true, 0, new Vector2(0, -560), 320, layer.OnTouchConfirm, out var caption);
        // The caption is kept because its text depends on the episode's type and is set in
        // UpdateUI.
        layer.m_LabelOfButton = caption;
        return root;
    });
}
