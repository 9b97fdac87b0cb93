/*
 * Shows the reward of a finished ending and then leads the player to the next screen. Open pushes
 * the layer and passes the episode to UpdateUI, which picks a looping clip, a still picture or a
 * placeholder background, in that order of preference. Update keeps the video widget on the
 * player's current texture. The button starts a fade whose callback, DirectionEndCallback, closes
 * the layer and chooses between lobby and title by the episode's type. The static helpers for
 * gallery rows and cropping also serve the slots of the endings screen.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The picture or clip an ending rewards, shown once the ending episode is over; its button leads back to the lobby or to a new title screen.</summary>
public partial class UIEndingIllust : WLayer
{
    public const int kSTRING_CONFIRM = 1000;
    public const int kSTRING_RETURN_TITLE = 1087;
    public const string kPLACEHOLDER_BG = "Mere_Night";

    public TextureWidget? m_Texture;
    public TextureWidget? m_TextureOfBG;
    public SceneObject? m_RootOfVideoPlayer;
    public VideoPlayer? m_VideoPlayer;
    public TextureWidget? m_TextureOfVideo;
    public Label? m_LabelOfButton;
    public Label? m_LabelOfTitle;
    public DirectionData? m_Data;
    /// <summary>
    /// Set by the first confirm and reset only in UpdateUI, so repeated touches during the fade do
    /// not leave twice.
    /// </summary>
    private bool m_IsLeaving;

    /// <summary>The episodes that end on their picture.</summary>
    public static bool IsEndingIllustEpisode(DirectionData data) => data.TYPE is DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.Special
        or DirectionData.kTYPE.Hidden or DirectionData.kTYPE.CharacterEnding or DirectionData.kTYPE.NormalEnding;

    /// <summary>The story player's way in: pushes the layer over everything and gives it the finished episode; false when it cannot open.</summary>
    public static bool Open(int index)
    {
        // Checked before pushing, so a missing template makes Open return false with nothing put
        // on the stack.
        if (Resources.LoadTemplate(Constants.kPREFAB_UI_ENDING_ILLUST) == null) return false;
        GameManager.Instance.Push<UIEndingIllust>(Constants.kPREFAB_UI_ENDING_ILLUST);
        var layer = GameManager.Instance.GetObject<UIEndingIllust>();
        layer?.UpdateUI(index);
        return layer != null;
    }

    /// <summary>The first reward of the episode that has a gallery row, in list order.</summary>
    public static GalleryData? GetGalleryOfReward(DirectionData? data)
    {
        if (data == null) return null;
        foreach (var reward in data.REWARD)
            if (TableManager.Instance.GetGalleryDataList(reward.ITEM_CODE) is { } row) return row;
        return null;
    }

    /// <summary>The part of a picture that covers a box of another shape without stretching: the middle, cut at the long sides.</summary>
    public static RectF CoverRect(Texture2D? texture, System.Numerics.Vector2 box)
    {
        // A missing texture or an empty box yields the full rectangle, which also keeps the
        // divisions below from dividing by zero.
        if (texture == null || texture.Width <= 0 || texture.Height <= 0 || box.X <= 0 || box.Y <= 0) return new RectF(0, 0, 1, 1);
        var picture = (float)texture.Width / texture.Height;
        var target = box.X / box.Y;
        if (picture > target)
        {
            // The picture is wider than the box, so its sides are cut. A 1000 × 500 picture in a
            // square box has ratios 2 and 1: w = 0.5, and the rectangle starts at x = 0.25.
            var w = target / picture;
            return new RectF((1 - w) / 2, 0, w, 1);
        }
        // The picture is taller or of equal shape. A 500 × 1000 picture in a square box gives h =
        // 0.5 from y = 0.25; equal ratios give the whole picture.
        var h = picture / target;
        return new RectF(0, (1 - h) / 2, 1, h);
    }

    public void UpdateUI(int index)
    {
        m_Data = StoryManager.Instance.GetDirectionData(index);
        m_IsLeaving = false;
        if (m_LabelOfButton != null)
            m_LabelOfButton.Text = ButtonText(m_Data?.TYPE is DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.Special ? kSTRING_CONFIRM : kSTRING_RETURN_TITLE);
        // All three views are hidden first and each branch below shows only its own, so nothing
        // from an earlier episode stays visible.
        m_RootOfVideoPlayer?.SetActive(false);
        m_Texture?.SceneObject.SetActive(false);
        m_TextureOfBG?.SceneObject.SetActive(false);
        var gallery = GetGalleryOfReward(m_Data);
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = gallery == null ? "" : TextManager.Instance.GetBundleText(gallery.REPLAY.TITLE_INDEX);
        // Without a picture the mere at night stands in, and the button still leads on.
        if (gallery == null || !BundleKey.IsName(gallery.REPLAY.IMAGE_NAME))
        {
            if (m_TextureOfBG == null) return;
            var size = m_TextureOfBG.Size;
            SpriteManager.Instance.UpdateTextureBG(m_TextureOfBG, kPLACEHOLDER_BG, true);
            m_TextureOfBG.Size = size;
            m_TextureOfBG.UvRect = CoverRect(m_TextureOfBG.Texture, size);
            m_TextureOfBG.SceneObject.SetActive(m_TextureOfBG.Texture != null);
            return;
        }
        var name = gallery.REPLAY.IMAGE_NAME;
        // A clip with the same name as the picture takes precedence; the still is loaded only when
        // there is no clip or no player.
        var clip = ResourceManager.Instance.LoadBundle<VideoClip>(kBUNDLE.Spine, UIDiaryIllust.kSPINE_PATH + name, ".mp4");
        if (clip != null && m_VideoPlayer != null)
        {
            m_VideoPlayer.Clip = clip;
            m_VideoPlayer.IsLooping = true;
            m_RootOfVideoPlayer?.SetActive(true);
            m_VideoPlayer.Stop();
            m_VideoPlayer.Play();
            if (m_TextureOfVideo != null) m_TextureOfVideo.Texture = m_VideoPlayer.Texture;
            return;
        }
        // The same picture is used twice: whole in front, and cropped to fill the screen behind
        // it, where the template's dark tint sets it back.
        foreach (var texture in new[] { m_Texture, m_TextureOfBG })
        {
            if (texture == null) continue;
            var size = texture.Size;
            SpriteManager.Instance.UpdateIllustTexture(texture, name, true, false);
            if (ReferenceEquals(texture, m_TextureOfBG))
            {
                texture.Size = size;
                texture.UvRect = CoverRect(texture.Texture, size);
            }
            else if (texture.Texture != null) FitInto(texture, new System.Numerics.Vector2(720, 1280));
            texture.SceneObject.SetActive(texture.Texture != null);
        }
    }

    // The plain confirm lives in the built-in texts, which come before any download.
    private static string ButtonText(int code) =>
        TextManager.Instance.GetBundleText(code) is { Length: > 0 } text ? text : TextManager.Instance.GetLocalText(code);

    /// <summary>
    /// Scales by the tighter side: a 1440 × 1440 picture in 720 × 1280 has factors 0.5 and about
    /// 0.89, so it becomes 720 × 720. The caller must have checked that the texture is there.
    /// </summary>
    private static void FitInto(TextureWidget texture, System.Numerics.Vector2 box)
    {
        var t = texture.Texture!;
        var scale = MathF.Min(box.X / t.Width, box.Y / t.Height);
        texture.Size = new System.Numerics.Vector2((int)(t.Width * scale), (int)(t.Height * scale));
    }

    protected override void Update()
    {
        base.Update();
        // The player's texture can change after Play, so the widget is given the new one whenever
        // the references differ.
        if (m_TextureOfVideo != null && m_VideoPlayer != null && !ReferenceEquals(m_TextureOfVideo.Texture, m_VideoPlayer.Texture))
            m_TextureOfVideo.Texture = m_VideoPlayer.Texture;
    }

    public void OnTouchConfirm()
    {
        if (m_IsLeaving) return;
        m_IsLeaving = true;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UIFade>(Constants.kPREFAB_UI_COMMON_FADE, DirectionEndCallback);
        // If the fade did not get onto the stack, nothing would call back and the player would be
        // stuck here, so the leaving step runs directly.
        if (!GameManager.Instance.HasKey<UIFade>()) DirectionEndCallback();
    }

    public void DirectionEndCallback()
    {
        // Taken before the pop, so the switch below does not depend on the field after the layer
        // is closed.
        var data = m_Data;
        var gm = GameManager.Instance;
        if (m_VideoPlayer != null)
        {
            // Playback is stopped and the clip released from the player before the layer goes.
            m_VideoPlayer.Stop();
            m_VideoPlayer.Clip = null;
        }
        gm.Pop<UIEndingIllust>();
        gm.Hide<UITopBar>();
        // The room and diary are told to refresh, as the finished ending may have changed
        // thumbnail, favour, red dots and illustrations.
        gm.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
        gm.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
        gm.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateRedDot);
        gm.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateIllust);
        // The cases cover the five types accepted by IsEndingIllustEpisode; a type added there
        // needs a case here too, or no next screen opens.
        switch (data?.TYPE)
        {
            case DirectionData.kTYPE.BadEnding:
                // The lobby is passed as the callback of the advertisement, so it is opened from
                // there and not at once.
                AdManager.Instance.ShowInterstitial(ShowLobby);
                break;
            case DirectionData.kTYPE.Special:
                ShowLobby();
                break;
            case DirectionData.kTYPE.Hidden or DirectionData.kTYPE.CharacterEnding or DirectionData.kTYPE.NormalEnding:
                gm.Pop<UIChapter>();
                gm.Push<UITitle>(Constants.kPREFAB_UI_TITLE);
                // Sent after the push, so that there is a title screen to receive it.
                gm.Notify<UITitle>(UITitle.kNOTIFY.ClearEnding);
                break;
        }
    }

    private static void ShowLobby()
    {
        // Brings back the top bar that DirectionEndCallback hid; the way to the title screen
        // leaves it hidden.
        GameManager.Instance.Show<UITopBar>();
        StoryManager.Instance.ShowLobby();
    }
}
