/*
 * Shows the picture of a story row and reports through the end callback when its effect is over.
 * UpdateUI stores the record, then either swaps the picture at once or starts the effect's
 * coroutine. EnableDirection is true while an effect runs, and FinishDirection acts only then.
 * UpdateTexture is the one place that loads and sizes the picture, and it brings the paired
 * particle effect along through UpdateParticle. The camera is shared, so this layer changes only
 * the offset under its own key.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The full-screen picture behind the story, one picture or camera effect per row, and the
/// particle effect paired with the picture. A tap finishes the effect into its final state.
/// </summary>
public partial class UIBaseBackground : UIBaseVNLayer
{
    public readonly string kCAMERA_TAG = SceneCamera.MainCameraTag;
    public readonly string kBUNDLE_NAME = "BG";
    public readonly string kBUNDLE_PATH = "Textures/BG/{0}";
    public readonly float kDURATION = 1.0f;
    public readonly float kZOOM_DELAY = 1.0f;
    public readonly float kEXTREME_ZOOM_IN = 5.0f;
    public readonly float kFLICKER_DELAY = 0.05f;
    public readonly float kLIMITED_ROTATE_TIME = 1.0f;
    public readonly float kLOOK_CENTER_MOVE_SPEED = 0.45f;
    public readonly float kLOOK_WAIT_TIME = 0.3f;
    public readonly float kLOOK_LEFT_RIGHT_MOVE_SPEED = 0.7f;
    public readonly int kIMAGE_MIN_WIDTH = 720;
    public readonly int kIMAGE_MIN_HEIGHT = 1560;
    public readonly int kINFERENCE_IMAGE_HEIGHT = 1560;
    /// <summary>
    /// The DURATION that makes a flicker or rotation endless.
    /// </summary>
    public const int kLIMITED = -1;
    public const int kLIMITED_TIME = -1000000000;

    /// <summary>The camera offset this layer owns; the shake and the illustrations' tilt keep their own.</summary>
    public const string kCAMERA_OFFSET = "BackgroundTilt";

    public TextureWidget? m_Texture;
    public List<VNBackgroundParticleData> m_Particles = new();
    public List<string> m_ListOfStretchTexture = new();
    public List<string> m_ListOfInferenceTexture = new();

    /// <summary>
    /// The record being played; UpdateTexture takes the picture's name from it, so it must be set
    /// before an effect starts.
    /// </summary>
    public VNBackgroundData? m_Data;
    public WObject? m_EnableParticle;
    /// <summary>
    /// Holds the old picture during a FadeIn and is null otherwise.
    /// </summary>
    public TextureWidget? m_DummyTexture;
    public SceneCamera? m_Camera;

    public override void Initialization()
    {
        base.Initialization();
        m_Camera = UtilManager.Instance.FindObject<SceneCamera>(kCAMERA_TAG);
    }

    private SceneCamera? MainCamera
    {
        get
        {
            // Looks the camera up again when the stored one has been destroyed.
            if (m_Camera == null || !Component.IsAlive(m_Camera)) m_Camera = UtilManager.Instance.FindObject<SceneCamera>(kCAMERA_TAG);
            return m_Camera;
        }
    }

    public virtual void UpdateUI(VNBackgroundData data, Action? callback)
    {
        UpdateEndCallback(callback);
        m_Data = data;
        // A row without a picture keeps the one on screen: it stops the running effect and reports
        // its end at once.
        if (string.IsNullOrEmpty(data.IMAGE_NAME))
        {
            if (CacheGameObject.ActiveSelf) StopAllCoroutines();
            m_Coroutine = null;
            ExecuteEndCallback();
            return;
        }
        // Set before the coroutine starts, because an effect may end inside StartCoroutine; the
        // check after that call relies on the flag.
        EnableDirection = true;
        // An effect replaced halfway may have left its copy of the old picture behind.
        DestroyDummy();
        Show();
        var routine = Routine(data);
        if (routine == null)
        {
            // Without an effect the picture changes at once and the callback runs inside this
            // call.
            UpdateTexture(callback: true);
            return;
        }
        m_Coroutine = null;
        var started = StartCoroutine(Run(routine));
        // A routine that ended inside the call has already forgotten itself.
        if (EnableDirection) m_Coroutine = started;
    }

    public virtual Texture2D? GetResource(string path)
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return ResourceManager.Instance.LoadResource<Texture2D>(path);
        return ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE_NAME, path, ".png");
    }

    public override void Hide()
    {
        base.Hide();
        // With the texture gone, the next UpdateTexture loads the picture afresh even if the name
        // is the same.
        if (m_Texture != null) m_Texture.Texture = null;
    }

    public override void DisposeObject()
    {
        if (m_Texture != null) m_Texture.Texture = null;
        if (m_EnableParticle != null) m_EnableParticle.DisposeObject();
        m_EnableParticle = null;
        DestroyDummy();
        // The camera does not belong to this layer, so a tilt in progress has to be taken off it.
        MainCamera?.Reset(kCAMERA_OFFSET);
    }

    // ---- the picture ----

    /// <summary>Loads the record's picture when another is shown, sizes it and resets its zoom, pan, turn and fade.</summary>
    protected void UpdateTexture(bool callback = false)
    {
        var tex = m_Texture;
        var name = m_Data?.IMAGE_NAME;
        if (tex != null && !string.IsNullOrEmpty(name))
        {
            // The same picture is not loaded again, but its size and transform are still reset
            // below.
            if (tex.Texture == null || tex.Texture.Name != name)
            {
                var found = GetResource(string.Format(kBUNDLE_PATH, name));
                tex.Texture = found;
                // A picture that cannot be found leaves the widget hidden, and UpdateParticle then
                // removes the particles.
                tex.Enabled = found != null;
            }
            if (tex.Texture != null)
            {
                tex.Enabled = true;
                // Unlocked first, so a ratio lock left by an earlier picture cannot affect the
                // sizes set next.
                tex.Aspect = TextureWidget.AspectLock.Free;
                tex.Width = tex.Texture.Width;
                tex.Height = tex.Texture.Height;
                if (m_ListOfStretchTexture.Contains(name))
                {
                    // Each side is raised on its own, without keeping the ratio: 720 x 1280
                    // becomes 720 x 1560.
                    if (tex.Width < kIMAGE_MIN_WIDTH) tex.Width = kIMAGE_MIN_WIDTH;
                    if (tex.Height < kIMAGE_MIN_HEIGHT) tex.Height = kIMAGE_MIN_HEIGHT;
                }
                if (m_ListOfInferenceTexture.Contains(name))
                {
                    tex.Aspect = TextureWidget.AspectLock.BasedOnHeight;
                    // Keeps the ratio at a fixed height: a 1440 x 1080 texture becomes 2080 x
                    // 1560.
                    tex.Width = kINFERENCE_IMAGE_HEIGHT * (float)tex.Texture.Width / tex.Texture.Height;
                    tex.Height = kINFERENCE_IMAGE_HEIGHT;
                }
                ResetPicture();
            }
        }
        // Comes after the picture is settled, since the pairing goes by the texture now shown.
        UpdateParticle();
        if (callback)
        {
            EnableDirection = false;
            ExecuteEndCallback();
        }
    }

    /// <summary>
    /// Callers must have checked that m_Texture is set. White also brings back the full alpha after
    /// a fade.
    /// </summary>
    private void ResetPicture()
    {
        var tex = m_Texture!;
        tex.Color = Color.White;
        tex.Transform.LocalPosition = Vector3.Zero;
        tex.Transform.LocalScale = Vector3.One;
        tex.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Keeps the particle effect paired with the picture shown, reusing the one already playing.</summary>
    protected void UpdateParticle()
    {
        if (m_Particles.Count == 0) return;
        // A hidden or missing picture counts as none, which ends the particle effect.
        var shown = m_Texture?.Texture != null && m_Texture.Enabled ? m_Texture.Texture.Name : null;
        var pair = shown == null ? null : m_Particles.FirstOrDefault(p => p.IMAGE_NAME == shown);
        if (pair == null)
        {
            if (m_EnableParticle != null) m_EnableParticle.DisposeObject();
            m_EnableParticle = null;
            return;
        }
        // Relies on the pooled object being named after its picture; otherwise the effect would
        // restart at every refresh.
        if (m_EnableParticle != null && Component.IsAlive(m_EnableParticle) && m_EnableParticle.CacheGameObject.Name == pair.IMAGE_NAME) return;
        var manager = VNParticleManager.Instance;
        // The pool for a picture is filled on first use, with one instance.
        if (!manager.HasKey(pair.IMAGE_NAME!)) manager.Create(pair, 1);
        if (m_EnableParticle != null) m_EnableParticle.DisposeObject();
        // Popped with the picture's transform, so the effect belongs to the picture and not to the
        // layer's root.
        m_EnableParticle = manager.Pop(pair.IMAGE_NAME!, m_Texture!.Transform);
        m_EnableParticle?.Show();
    }

    /// <summary>
    /// May be called at any time, and does nothing when there is no copy.
    /// </summary>
    private void DestroyDummy()
    {
        if (m_DummyTexture == null) return;
        SceneObject.DestroyImmediate(m_DummyTexture.SceneObject);
        m_DummyTexture = null;
    }

    /// <summary>Picture width in pixels when a move starts.</summary>
    private float W => m_Texture?.Width ?? kIMAGE_MIN_WIDTH;
    /// <summary>
    /// Falls back to the design height while the game screen has no size yet.
    /// </summary>
    private static float H => GameManager.Instance.GameScreenSize.Y > 0 ? GameManager.Instance.GameScreenSize.Y : EngineInfo.DesignHeight;
}
