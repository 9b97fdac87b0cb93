/*
 * Runs the illustration slot's effects. Routine picks a coroutine for the entry's effect, and Run
 * wraps it so that the slot's progress ends with it. Most effects call UpdateTexture first and
 * then animate alpha, tint, scale, clipping, rotation, position or the scene camera over one or
 * more phases. FinishDirection stops the routine and lets FinalState set the state it would have
 * ended in, so each effect needs matching cases in Routine and FinalState.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.VNEffectTiming;
using kEFFECT = Quillmere.Game.VNIllustData.kEFFECT;

namespace Quillmere.Game;

public partial class UIBaseIllustSlot
{
    private IEnumerator? Routine(VNIllustData data)
    {
        // No illustration effect has an endless form: any length at or below zero counts as 1 s.
        var D = Length(data.DURATION);
        return data.EFFECT switch
        {
            kEFFECT.FadeOut => Refreshed(Phase(D, v => Alpha(1 - v))),
            kEFFECT.FadeIn => Refreshed(Phase(D, v => Alpha(v))),
            kEFFECT.FadeInOut => Refreshed(Two(D, v => Tint(v), v => Tint(1 - v))),
            kEFFECT.FadeOutIn => Refreshed(Two(D, v => Tint(1 - v), v => Tint(v))),
            kEFFECT.Tilt => Tilt(D),
            kEFFECT.ZoomIn => Refreshed(Phase(D, v => Scale(Lerp(1, ZoomValue(data, 2), v)))),
            kEFFECT.ZoomOut => Refreshed(Phase(D, v => Scale(Lerp(ZoomValue(data, 2), 1, v)))),
            kEFFECT.ZoomIn3Step => ZoomIn3Step(D),
            kEFFECT.ZoomOut3Step => ZoomOut3Step(D),
            kEFFECT.ExtremeZoomIn => Refreshed(Phase(D, v => Scale(Lerp(1, ZoomValue(data, kEXTREME_ZOOM_IN), v)))),
            kEFFECT.TurnOn => TurnOn(D),
            kEFFECT.TurnOff => TurnOff(D),
            kEFFECT.RotateBottomToRight => RotateBottomToRight(D),
            kEFFECT.AppearLeft => Appear(-1, D),
            kEFFECT.AppearRight => Appear(1, D),
            _ => null,
        };
    }

    /// <summary>
    /// A VALUE of 0 means not set and gives the fallback, so ZoomIn without a value goes to 2.
    /// </summary>
    private static float ZoomValue(VNIllustData data, float fallback) => data.VALUE == 0 ? fallback : data.VALUE;

    /// <summary>
    /// Falls back to the design size while the game's screen size is zero.
    /// </summary>
    private static float ScreenW => GameManager.Instance.GameScreenSize.X > 0 ? GameManager.Instance.GameScreenSize.X : EngineInfo.DesignWidth;
    private static float ScreenH => GameManager.Instance.GameScreenSize.Y > 0 ? GameManager.Instance.GameScreenSize.Y : EngineInfo.DesignHeight;

    private IEnumerator Run(IEnumerator effect)
    {
        yield return effect;
        m_Coroutine = null;
        // Once this is false, a late FinishDirection no longer applies the final state.
        m_IsProgress = false;
    }

    private IEnumerator Refreshed(IEnumerator effect)
    {
        UpdateTexture();
        yield return effect;
    }

    /// <summary>
    /// Splits the length evenly: a 3 s fade in and out spends 1.5 s on each half.
    /// </summary>
    private static IEnumerator Two(float length, Action<float> first, Action<float> second)
    {
        yield return Phase(length * 0.5f, first);
        yield return Phase(length * 0.5f, second);
    }

    private void Alpha(float a) { if (m_Texture != null) m_Texture.Alpha = a; }
    /// <summary>
    /// Darkens toward black but stays opaque, unlike Alpha, which lets what lies behind show
    /// through.
    /// </summary>
    private void Tint(float v) { if (m_Texture != null) m_Texture.Color = new Color(v, v, v, 1); }
    private void Scale(float s) { if (m_Texture != null) m_Texture.Transform.LocalScale = new Vector3(s, s, 1); }
    private float PictureScale => m_Texture?.Transform.LocalScale.X ?? 1;

    private IEnumerator Tilt(float length)
    {
        UpdateTexture();
        var cam = MainCamera;
        // A quarter of the screen height: on a 1280 high screen the camera sweeps from -320 to
        // 320, then returns to 0 while its last argument goes from 0.5 to 1.
        var quarter = ScreenH * 0.5f * 0.5f;
        cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, -quarter), 0.5f);
        yield return Phase(length * 0.5f, v => cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, Lerp(-quarter, quarter, v)), 0.5f));
        yield return Phase(length * 0.5f, v => cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, Lerp(quarter, 0, v)), Lerp(0.5f, 1, v)));
        cam?.Reset(kCAMERA_OFFSET);
    }

    /// <summary>
    /// The length counts for each step, not the whole: three steps of 2 s take 6 s plus three
    /// delays. From scale 1 the stops are 2, 3 and 4.
    /// </summary>
    private IEnumerator ZoomIn3Step(float length)
    {
        UpdateTexture();
        for (var i = 1; i <= 3; i++)
        {
            // Read once before the phase, since Scale changes this value on each frame.
            var from = PictureScale; var to = i + 1f;
            yield return Phase(length, v => Scale(Lerp(from, to, v)));
            yield return Wait(kZOOM_DELAY);
        }
    }

    private IEnumerator ZoomOut3Step(float length)
    {
        UpdateTexture();
        Scale(4);
        for (var i = 3; i >= 1; i--)
        {
            // Lambdas share a for loop's variable, so each pass keeps its own copy; the scale runs
            // 4 to 3, 3 to 2, 2 to 1.
            var step = i;
            yield return Phase(length, v => Scale(Lerp(step + 1, step, v)));
            yield return Wait(kZOOM_DELAY);
        }
    }

    private void Clip(float w, float h) => m_Panel?.SetClip(w, h, 0, 0, PanelClipping.Soft);

    private IEnumerator TurnOn(float length)
    {
        UpdateTexture();
        EnableClipping();
        float w = m_Texture?.Width ?? 0, h = m_Texture?.Height ?? 0;
        // Opens a strip 10 high from width 1 to full width, then opens the height from 4. At width
        // 720 the strip is 360.5 wide halfway through this phase.
        yield return Phase(length * 0.5f, v => Clip(1 + (w - 1) * v, 10));
        yield return Phase(length * 0.5f, v => Clip(w, 4 + (h - 4) * v));
        DisableClipping();
    }

    private IEnumerator TurnOff(float length)
    {
        UpdateTexture();
        EnableClipping();
        float w = m_Texture?.Width ?? 0, h = m_Texture?.Height ?? 0;
        yield return Phase(length * 0.5f, v => Clip(w, h + (4 - h) * v));
        yield return Phase(length * 0.5f, v => Clip(w + (1 - w) * v, 10));
        DisableClipping();
        // Clipping is off by now, so without this the whole picture would come back.
        Alpha(0);
    }

    private void Turn(float degrees)
    {
        if (m_Texture != null) m_Texture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    private IEnumerator RotateBottomToRight(float length)
    {
        UpdateTexture();
        if (m_Texture != null)
        {
            m_Texture.Transform.LocalRotation = Quaternion.Identity;
            // The pivot moves to the middle of the left edge, so the picture swings around that
            // edge from -90 degrees to 0.
            SetPivotInPlace(new Vector2(0f, 0.5f));
        }
        yield return Phase(length, v => Turn(90 * v - 90));
    }

    private IEnumerator Appear(int side, float length)
    {
        UpdateTexture();
        if (m_Texture == null) yield break;
        var p = m_Texture.Transform.LocalPosition;
        // Kept so that FinalState can put the picture at rest when a tap stops the slide midway.
        m_SlideTarget = p;
        // Side -1 starts half a screen to the left and 1 half a screen to the right: at width 720,
        // 360 away from the resting place.
        var from = p + new Vector3(side * ScreenW * 0.5f, 0, 0);
        yield return Phase(length, v => m_Texture.Transform.LocalPosition = Vector3.Lerp(from, p, v));
    }

    /// <summary>Jumps the effect to the state its routine ends in; a video cannot be cut short.</summary>
    public virtual void FinishDirection()
    {
        if (IsVideo && m_IsUseVideo) return;
        // Stopped before the final state is set, or the routine's next step would overwrite it.
        if (m_Coroutine != null) StopCoroutine(m_Coroutine);
        m_Coroutine = null;
        if (m_Data != null && m_IsProgress) FinalState(m_Data);
        m_IsProgress = false;
    }

    private void FinalState(VNIllustData data)
    {
        switch (data.EFFECT)
        {
            case kEFFECT.FadeOut: Alpha(0); break;
            // The routine ends black and opaque; a tap lands there too.
            case kEFFECT.FadeInOut: if (m_Texture != null) m_Texture.Color = Color.Black; break;
            case kEFFECT.FadeIn: Alpha(1); break;
            case kEFFECT.FadeOutIn: if (m_Texture != null) m_Texture.Color = Color.White; break;
            case kEFFECT.Tilt: MainCamera?.Reset(kCAMERA_OFFSET); break;
            case kEFFECT.ZoomIn: Scale(ZoomValue(data, 2)); break;
            case kEFFECT.ZoomOut: case kEFFECT.ZoomOut3Step: Scale(1); break;
            case kEFFECT.ZoomIn3Step: Scale(4); break;
            case kEFFECT.ExtremeZoomIn: Scale(ZoomValue(data, kEXTREME_ZOOM_IN)); break;
            case kEFFECT.TurnOn: DisableClipping(); break;
            // A tap can land while the clip is only partly closed, so the clipping has to be
            // removed here too.
            case kEFFECT.TurnOff: DisableClipping(); Alpha(0); break;
            case kEFFECT.RotateBottomToRight: Turn(0); break;
            // The slide comes to rest where it was headed.
            case kEFFECT.AppearLeft: case kEFFECT.AppearRight: if (m_Texture != null) m_Texture.Transform.LocalPosition = m_SlideTarget; break;
        }
    }
}
