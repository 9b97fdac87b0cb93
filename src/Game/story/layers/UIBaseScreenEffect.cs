/*
 * Plays one row's screen effect on an overlay picture or on the scene camera. UpdateUI prepares
 * the overlay through Refresh, picks a routine by the record's EFFECT and runs it inside Run,
 * which lowers the running flag at the end. FinishDirection cuts this short: it stops the routines
 * and lets FinalState set the values the effect would have ended on. A new effect therefore needs
 * a case in both Routine and FinalState.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.VNEffectTiming;
using kEFFECT = Quillmere.Game.VNScreenData.kEFFECT;

namespace Quillmere.Game;

/// <summary>
/// A full-screen picture over the story (a flash, a tint, a frame) animated for one row, or a
/// shake of the scene camera. Not waited for: the row goes on with its characters at once.
/// </summary>
public partial class UIBaseScreenEffect : UIBaseVNLayer
{
    public readonly string kCAMERA_TAG = SceneCamera.MainCameraTag;
    public readonly string kBUNDLE_NAME = "ScreenEffect";
    public readonly string kBUNDLE_PATH = "Textures/ScreenEffect/{0}";
    public readonly float kDURATION = 1.0f;
    public readonly float kBOUNCE_SCALE = 1.5f;
    public readonly float kFLICKER_DELAY = 0.05f;
    /// <summary>
    /// As a DURATION this makes Flicker and Shaking endless; the other timed effects treat it like
    /// any length below zero.
    /// </summary>
    public const int kLIMITED = -1;
    public const int kLIMITED_TIME = -1000000000;

    /// <summary>The camera offset the shake owns; a background tilt under it keeps its own.</summary>
    public const string kCAMERA_OFFSET = "Shake";

    public TextureWidget? m_Texture;
    public KeyframeAnimator? m_Animation;
    public bool m_IsUseAnimation;
    public AnimationClip? kFLASH_OUT_CLIP;

    public VNScreenData? m_Data;
    public SceneCamera? m_Camera;

    public SceneCamera? MainCamera
    {
        get
        {
            // A destroyed camera is searched for again instead of being used from the cache.
            if (m_Camera == null || !Component.IsAlive(m_Camera)) m_Camera = UtilManager.Instance.FindObject<SceneCamera>(kCAMERA_TAG);
            return m_Camera;
        }
    }

    /// <summary>Applies the row's record; a row with no picture and no effect hides the overlay.</summary>
    public virtual void UpdateUI(VNScreenData data)
    {
        m_Data = data;
        // A row with an effect but no picture goes on, so a camera shake needs no image.
        if (string.IsNullOrEmpty(data.IMAGE_NAME) && data.EFFECT == kEFFECT.None)
        {
            Hide();
            return;
        }
        EnableDirection = true;
        Show();
        Refresh(data);
        var routine = Routine(data);
        if (routine == null)
        {
            // Nothing to animate: the picture stays up and the layer counts as finished at once,
            // which raises the finish event.
            EnableDirection = false;
            return;
        }
        // Run clears m_Coroutine itself when the effect ends inside StartCoroutine; the flag check
        // below keeps the finished handle from being stored over that null.
        m_Coroutine = null;
        var started = StartCoroutine(Run(routine));
        if (EnableDirection) m_Coroutine = started;
    }

    private void Refresh(VNScreenData data)
    {
        var tex = m_Texture;
        if (tex == null) return;
        if (string.IsNullOrEmpty(data.IMAGE_NAME))
        {
            tex.Texture = null;
            tex.Enabled = false;
            return;
        }
        // Undoes what an earlier effect left on the reused overlay, such as a faded alpha or a
        // bounce scale.
        tex.Color = Color.White;
        tex.Transform.LocalPosition = Vector3.Zero;
        tex.Transform.LocalScale = Vector3.One;
        if (tex.Texture == null || tex.Texture.Name != data.IMAGE_NAME)
        {
            tex.Texture = GetResource(string.Format(kBUNDLE_PATH, data.IMAGE_NAME));
            tex.Enabled = tex.Texture != null;
        }
        if (tex.Texture != null)
        {
            // Needed even when the same picture is kept, because a flicker that was cut short
            // leaves the widget disabled with its texture still set.
            tex.Enabled = true;
            tex.Width = tex.Texture.Width;
            tex.Height = tex.Texture.Height;
        }
    }

    public virtual Texture2D? GetResource(string path)
    {
        if (VNTools.ResourcePath == VNTools.kRESOURCE_PATH.ResourcesFolder) return ResourceManager.Instance.LoadResource<Texture2D>(path);
        return ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE_NAME, path, ".png");
    }

    private IEnumerator? Routine(VNScreenData data)
    {
        // A DURATION of 0 gives 1 s and 2 gives 2 s, which the two-part effects split into 1 s for
        // each half. With -2, Flicker and Shaking skip their loops and go straight to their
        // closing step.
        var d = data.DURATION;
        // Timed effects: 0 means 1 s; a length below zero skips their phases (the final state is set at once).
        var D = d == 0 ? kDURATION : d;
        var endless = d == kLIMITED;
        return data.EFFECT switch
        {
            kEFFECT.FadeOut => Phase(D, v => Alpha(1 - v)),
            kEFFECT.FadeIn => FadeIn(D),
            kEFFECT.FadeInOut => Two(D, v => Alpha(v), v => Alpha(1 - v)),
            kEFFECT.FadeOutIn => Two(D, v => Alpha(1 - v), v => Alpha(v)),
            kEFFECT.Flicker => Flicker(endless ? float.PositiveInfinity : D),
            kEFFECT.FlashOut => FlashOut(),
            kEFFECT.Bounce => Two(D, v => Scale(Lerp(1, BounceScale(data), v)), v => Scale(Lerp(BounceScale(data), 1, v))),
            kEFFECT.Shaking => Shake(endless ? float.PositiveInfinity : D),
            _ => null,
        };
    }

    private float BounceScale(VNScreenData data) => data.VALUE == 0 ? kBOUNCE_SCALE : data.VALUE;

    private IEnumerator Run(IEnumerator effect)
    {
        yield return effect;
        EnableDirection = false;
        m_Coroutine = null;
    }

    private void Alpha(float a) { if (m_Texture != null) m_Texture.Alpha = a; }
    private void Scale(float s) { if (m_Texture != null) m_Texture.Transform.LocalScale = new Vector3(s, s, 1); }

    private IEnumerator FadeIn(float length)
    {
        // Refresh has just made the picture opaque, so it is cleared first to keep it from showing
        // in full before the fade starts.
        if (length > 0) Alpha(0);
        yield return Phase(length, v => Alpha(v));
    }

    private static IEnumerator Two(float length, Action<float> first, Action<float> second)
    {
        yield return Phase(length / 2, first);
        yield return Phase(length / 2, second);
    }

    private IEnumerator Flicker(float length)
    {
        var toggle = 0f;
        var elapsed = 0f;
        // An endless flicker never leaves this loop by itself; it runs until its coroutine is
        // stopped.
        while (elapsed < length)
        {
            elapsed += Time.DeltaTime;
            toggle += Time.DeltaTime;
            if (toggle >= kFLICKER_DELAY && m_Texture != null)
            {
                m_Texture.Enabled = !m_Texture.Enabled;
                // Time beyond the delay is dropped, so the rate follows the frame rate: at 0.03 s
                // a frame the picture toggles on every second frame, at 0.06 s.
                toggle = 0;
            }
            yield return null;
        }
        // The toggles may end on either state, so the picture is removed outright; a later row
        // with the same name loads it again.
        if (m_Texture != null) { m_Texture.Texture = null; m_Texture.Enabled = false; }
    }

    private IEnumerator FlashOut()
    {
        if (m_Animation == null || !m_IsUseAnimation || kFLASH_OUT_CLIP == null) yield break;
        // The clip is added on first use and found by name afterwards.
        if (m_Animation.GetClip(kFLASH_OUT_CLIP.Name) == null) m_Animation.AddClip(kFLASH_OUT_CLIP);
        m_Animation.Play(kFLASH_OUT_CLIP.Name);
        while (m_Animation.IsPlaying) yield return null;
    }

    private IEnumerator Shake(float length)
    {
        var cam = MainCamera;
        if (cam == null) yield break;
        var elapsed = 0f;
        while (elapsed < length)
        {
            elapsed += Time.DeltaTime;
            // Each axis gets a new random offset from -5 up to 5 every frame; it replaces the last
            // one under this key, so the shake does not drift.
            cam.SetOffset(kCAMERA_OFFSET, new Vector2(Random.Shared.NextSingle() * 10 - 5, Random.Shared.NextSingle() * 10 - 5));
            yield return null;
        }
        // Without this the camera would stay displaced by the last random offset.
        cam.Reset(kCAMERA_OFFSET);
    }

    public override void FinishDirection()
    {
        if (!EnableDirection) return;
        StopVNCoroutine();
        // Run waits on nested routines, and one left alive could overwrite the final state set
        // below.
        StopAllCoroutines();
        if (m_Data != null) FinalState(m_Data);
        EnableDirection = false;
        m_Data = null;
    }

    private void FinalState(VNScreenData data)
    {
        switch (data.EFFECT)
        {
            // FadeInOut ends with its fade-out half, so it shares the end value of FadeOut.
            case kEFFECT.FadeOut: case kEFFECT.FadeInOut: Alpha(0); break;
            case kEFFECT.FadeIn: Alpha(1); break;
            case kEFFECT.FadeOutIn: if (m_Texture != null) m_Texture.Color = Color.White; break;
            case kEFFECT.Flicker: if (m_Texture != null) m_Texture.Enabled = false; break;
            case kEFFECT.FlashOut:
                if (m_Animation != null && kFLASH_OUT_CLIP != null && m_Animation.GetClip(kFLASH_OUT_CLIP.Name) != null)
                {
                    // Sampling at the clip's full length applies its last keys, alpha 0 and scale
                    // 1.15, before the animator is stopped.
                    m_Animation.Sample(kFLASH_OUT_CLIP.Length);
                    m_Animation.Stop();
                }
                break;
            case kEFFECT.Bounce: Scale(1); break;
            case kEFFECT.Shaking: MainCamera?.Reset(kCAMERA_OFFSET); break;
        }
    }

    public override void Hide()
    {
        base.Hide();
        if (m_Texture != null) m_Texture.Texture = null;
    }

    public override void DisposeObject()
    {
        // The camera belongs to the scene and outlasts this layer, so a shake's offset must be
        // taken off it here.
        MainCamera?.Reset(kCAMERA_OFFSET);
        m_Camera = null;
        m_Data = null;
        if (m_Texture != null) m_Texture.Texture = null;
    }
}
