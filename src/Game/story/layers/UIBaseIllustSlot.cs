/*
 * Shows one entry of a story row as a still picture or as a video clip. UpdateUI stores the
 * record, raises m_IsProgress and places the slot, then hands a video to PlayVideo and a still to
 * its effect routine, or straight to UpdateTexture when the record yields no routine. The progress
 * flag says whether the slot is still busy; a video lowers it at its loop point. DisposeObject
 * stops what runs, clears the record and puts the slot back in the pool.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// One illustration, cut scene or video of a row: loads the picture (or clip) named by the entry,
/// places it and plays one picture effect. A slot that shows the same name is reused row after row.
/// </summary>
public partial class UIBaseIllustSlot : WObject
{
    public readonly string kCAMERA_TAG = SceneCamera.MainCameraTag;
    public readonly string kBUNDLE_NAME = "Illust";
    public readonly string kBUNDLE_PATH = "Textures/Illust/{0}";
    public readonly float kDURATION = 1.0f;
    public readonly float kZOOM_DELAY = 1.0f;
    public readonly float kEXTREME_ZOOM_IN = 5.0f;

    /// <summary>The camera offset the illustrations' tilt owns.</summary>
    public const string kCAMERA_OFFSET = "IllustTilt";

    public Panel? m_Panel;
    public TextureWidget? m_Texture;
    public SceneObject? m_RootOfVideo;
    public VideoPlayer? m_VideoPlayer;
    public TextureWidget? m_VideoTexture;
    public bool m_IsUseVideo;

    public VNIllustData? m_Data;
    public SceneCamera? m_Camera;
    protected Coroutine? m_Coroutine;
    public bool m_IsProgress;
    // Where a slide in from the side comes to rest.
    private Vector3 m_SlideTarget;

    public bool IsProgress => m_IsProgress;
    /// <summary>
    /// False once the slot is disposed, because m_Data is cleared there: a pooled slot matches no
    /// name, not even null.
    /// </summary>
    public bool IsSame(string? name) => m_Data != null && m_Data.IMAGE_NAME == name;
    public bool IsVideo => m_Data != null && m_Data.TYPE == VNIllustData.kTYPE.Video;
    public static bool IsDefinefEffect(VNIllustData data) => Enum.IsDefined(data.EFFECT);

    public SceneCamera? MainCamera
    {
        get
        {
            // Looked up again when the cached camera is gone, since a slot can outlive the camera
            // it found first.
            if (m_Camera == null || !Component.IsAlive(m_Camera)) m_Camera = UtilManager.Instance.FindObject<SceneCamera>(kCAMERA_TAG);
            return m_Camera;
        }
    }

    private bool m_IsListening;

    private void OnLoopPointReached(VideoPlayer _)
    {
        // The handler stays attached after a video row, so the type check keeps a late loop event
        // from ending a still's effect early.
        if (IsVideo) m_IsProgress = false;
    }

    protected override void LateUpdate()
    {
        // The frame surface follows whatever the player shows (a decoded frame or the still).
        if (m_VideoTexture != null && m_VideoPlayer != null && !ReferenceEquals(m_VideoTexture.Texture, m_VideoPlayer.Texture))
            m_VideoTexture.Texture = m_VideoPlayer.Texture;
    }

    public virtual void UpdateUI(VNIllustData data)
    {
        m_IsProgress = true;
        m_Data = data;
        DisableClipping();
        Show();
        CacheTransform.LocalPosition = new Vector3(data.POS_X, data.POS_Y, 0);
        // A video record falls through to the still path when video is switched off or no player
        // is set.
        if (m_IsUseVideo && data.TYPE == VNIllustData.kTYPE.Video && m_VideoPlayer != null)
        {
            PlayVideo(data);
            return;
        }
        if (m_RootOfVideo != null) m_RootOfVideo.SetActive(false);
        if (m_Texture != null) m_Texture.Enabled = true;
        var routine = Routine(data);
        if (routine == null)
        {
            UpdateTexture();
            m_IsProgress = false;
            return;
        }
        // An effect may finish inside StartCoroutine, so the handle is kept only while
        // m_IsProgress is still up; otherwise a finished routine would be stored as a running one.
        m_Coroutine = null;
        var started = StartCoroutine(Run(routine));
        if (m_IsProgress) m_Coroutine = started;
    }

    private void PlayVideo(VNIllustData data)
    {
        var clip = GetVideoResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
        // The player is reused from row to row; the flag keeps the handler from being added a
        // second time.
        if (!m_IsListening) { m_VideoPlayer!.LoopPointReached += OnLoopPointReached; m_IsListening = true; }
        // With PlayOnEnable off, activating the video root below does not start the clip ahead of
        // the explicit Play.
        m_VideoPlayer!.PlayOnEnable = false;
        m_VideoPlayer.Clip = clip;
        if (m_Texture != null) m_Texture.Enabled = false;
        if (m_VideoTexture != null && clip != null && clip.Width > 0)
        {
            m_VideoTexture.Width = clip.Width;
            m_VideoTexture.Height = clip.Height;
        }
        m_RootOfVideo?.SetActive(true);
        // A missing or broken clip reaches its loop point inside this call, so the row goes on.
        m_VideoPlayer.Play();
        if (m_VideoTexture != null) m_VideoTexture.Texture = m_VideoPlayer.Texture;
    }

    public virtual Texture2D? GetResource(string path)
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return ResourceManager.Instance.LoadResource<Texture2D>(path);
        return ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE_NAME, path, ".png");
    }

    public virtual VideoClip? GetVideoResource(string path)
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return ResourceManager.Instance.LoadResource<VideoClip>(path);
        return ResourceManager.Instance.LoadBundle<VideoClip>(kBUNDLE_NAME, path, ".mp4");
    }

    /// <summary>Loads the picture when another is shown; keeps colour, scale, turn and place from the row before.</summary>
    protected void UpdateTexture()
    {
        var tex = m_Texture;
        if (tex == null || m_Data == null) return;
        if (DataManager.HasInstance && DataManager.Instance.IsReviewMode)
        {
            tex.Texture = null;
            tex.Enabled = false;
            return;
        }
        // A failed load leaves the texture null, so the next call tries again even for the same
        // name.
        if (tex.Texture == null || tex.Texture.Name != m_Data.IMAGE_NAME)
        {
            var found = string.IsNullOrEmpty(m_Data.IMAGE_NAME) ? null : GetResource(string.Format(kBUNDLE_PATH, m_Data.IMAGE_NAME));
            tex.Texture = found;
            tex.Enabled = found != null;
        }
        if (tex.Texture != null)
        {
            tex.Enabled = true;
            tex.Alpha = 1;
            // Must come before the new size is set, because the shift is worked out from the width
            // and height the picture had until now.
            SetPivotInPlace(new Vector2(0.5f, 0.5f));
            tex.Width = tex.Texture.Width;
            tex.Height = tex.Texture.Height;
        }
    }

    /// <summary>Changes the picture's pivot without moving the picture on screen.</summary>
    protected void SetPivotInPlace(Vector2 pivot)
    {
        var tex = m_Texture!;
        if (tex.Pivot == pivot) return;
        // The pivot is the point of the picture that sits at LocalPosition, so the position has to
        // move by the pivot's change times the size, scaled and turned like the picture. From (0,
        // 0) to (0.5, 0.5) at 720 by 1280 the shift is (360, 640); at half scale the position
        // moves by (180, 320).
        var shift = new Vector3((pivot.X - tex.Pivot.X) * tex.Width, (pivot.Y - tex.Pivot.Y) * tex.Height, 0);
        var scale = tex.Transform.LocalScale;
        tex.Transform.LocalPosition += Vector3.Transform(shift * scale, tex.Transform.LocalRotation);
        tex.Pivot = pivot;
    }

    public void EnableClipping()
    {
        if (m_Panel == null || m_Texture == null) return;
        m_Panel.Softness = Vector2.Zero;
        m_Panel.SetClip(m_Texture.Width, m_Texture.Height, 0, 0, PanelClipping.Soft);
    }

    public void DisableClipping()
    {
        if (m_Panel != null) m_Panel.Clipping = PanelClipping.None;
    }

    public override void DisposeObject()
    {
        // Stopped before the slot goes back, so an old effect cannot go on changing a slot the
        // pool may hand out again.
        if (m_Coroutine != null) StopCoroutine(m_Coroutine);
        m_Coroutine = null;
        if (m_VideoPlayer != null) m_VideoPlayer.Stop();
        m_Data = null;
        m_IsProgress = false;
        PoolManager.Instance.Push<UIBaseIllustSlot>(this);
    }
}
