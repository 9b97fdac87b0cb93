/*
 * Turns a background record into a coroutine that plays its picture or camera effect. Routine
 * picks an iterator, which does nothing until Run plays it and then calls EndDirection. The
 * iterators take their timing from Phase and Wait, and all but FadeOut call UpdateTexture at the
 * moment the row's picture should appear. FinishDirection cuts a running effect short and applies
 * FinalState instead, so a new effect needs a case in both switches.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.VNEffectTiming;
using kEFFECT = Quillmere.Game.VNBackgroundData.kEFFECT;

namespace Quillmere.Game;

public partial class UIBaseBackground
{
    /// <summary>The routine of an effect code; none for None and codes the enumeration does not name.</summary>
    private IEnumerator? Routine(VNBackgroundData data)
    {
        var d = data.DURATION;
        // A duration of -1 runs Flicker and the two rotations until they are stopped; the other
        // effects have no endless form.
        var endless = d == kLIMITED;
        // Any other length below zero would skip the timed phases and strand a half-done effect: it counts as 1 s.
        var D = Length(d);
        // VerticalRotate and Reset take the raw duration, not D: VerticalRotate gives zero and
        // negative values meanings of their own.
        return data.EFFECT switch
        {
            kEFFECT.FadeOut => Fade(1, 0, D, refresh: false),
            kEFFECT.FadeIn => FadeIn(D),
            kEFFECT.FadeInOut => FadeInOut(D),
            kEFFECT.FadeOutIn => FadeOutIn(D),
            kEFFECT.Flicker => Flicker(endless ? float.PositiveInfinity : D),
            kEFFECT.Tilt => Tilt(D),
            kEFFECT.ZoomIn => Zoom(1, ZoomValue(data, 2), D),
            kEFFECT.ZoomOut => Zoom(ZoomValue(data, 2), 1, D),
            kEFFECT.ZoomIn3Step => ZoomIn3Step(D),
            kEFFECT.ZoomOut3Step => ZoomOut3Step(D),
            kEFFECT.ExtremeZoomIn => Zoom(1, ZoomValue(data, kEXTREME_ZOOM_IN), D),
            kEFFECT.HorizontalRotate => Rotate(Vector3.UnitZ, endless, D),
            kEFFECT.VerticalRotate => VerticalRotate(d),
            kEFFECT.Reset => ResetAfter(d),
            kEFFECT.LookLeft => Move(() => Vector3.Zero, () => new Vector3(W / 4, 0, 0), D),
            kEFFECT.LookRight => Move(() => Vector3.Zero, () => new Vector3(-W / 4, 0, 0), D),
            kEFFECT.LookAround => LookAround(D),
            _ => null,
        };
    }

    /// <summary>
    /// A VALUE of 0 counts as not set, so ZoomIn with 0 grows to 2 and with 1.5 grows to 1.5.
    /// </summary>
    private static float ZoomValue(VNBackgroundData data, float fallback) => data.VALUE == 0 ? fallback : data.VALUE;

    /// <summary>
    /// Reached only when the effect runs out by itself; a tap stops this routine too, so
    /// FinishDirection reports the end in its place.
    /// </summary>
    private IEnumerator Run(IEnumerator effect)
    {
        yield return effect;
        EndDirection();
    }

    private void Alpha(float a) { if (m_Texture != null) m_Texture.Alpha = a; }
    private void Scale(float s) { if (m_Texture != null) m_Texture.Transform.LocalScale = new Vector3(s, s, 1); }

    private IEnumerator Fade(float from, float to, float length, bool refresh)
    {
        // FadeOut passes false: it fades the picture already on screen and never loads the row's
        // own.
        if (refresh) UpdateTexture();
        yield return Phase(length, v => Alpha(Lerp(from, to, v)));
    }

    private IEnumerator FadeIn(float length)
    {
        // The old picture stays under the new one while it fades in.
        if (m_Texture?.Texture != null)
        {
            // The copy must be made before UpdateTexture, which replaces the texture and resets
            // the position, scale and rotation copied here.
            m_DummyTexture = UIWidgets.Child<TextureWidget>(CacheGameObject, "Dummy", t =>
            {
                t.Texture = m_Texture.Texture;
                t.Width = m_Texture.Width;
                t.Height = m_Texture.Height;
                t.Depth = m_Texture.Depth - 1;
                t.Transform.LocalPosition = m_Texture.Transform.LocalPosition;
                t.Transform.LocalScale = m_Texture.Transform.LocalScale;
                t.Transform.LocalRotation = m_Texture.Transform.LocalRotation;
            });
            m_DummyTexture.Transform.SetAsFirstSibling();
        }
        UpdateTexture();
        // UpdateTexture has just set the colour back to white, so the new picture must be hidden
        // before the first phase.
        Alpha(0);
        yield return Phase(length, v => Alpha(v));
        DestroyDummy();
    }

    /// <summary>
    /// Ends with the picture invisible. A length of 2 gives one second in and one second out.
    /// </summary>
    private IEnumerator FadeInOut(float length)
    {
        UpdateTexture();
        yield return Phase(length / 2, v => Alpha(v));
        yield return Phase(length / 2, v => Alpha(1 - v));
    }

    private IEnumerator FadeOutIn(float length)
    {
        yield return Phase(length / 2, v => Alpha(1 - v));
        // The picture is swapped at half time, while nothing of it can be seen; the alpha goes
        // back to 0 because the swap resets the colour.
        UpdateTexture();
        Alpha(0);
        yield return Phase(length / 2, v => Alpha(v));
    }

    private IEnumerator Flicker(float length)
    {
        UpdateTexture();
        var toggle = 0f;
        var elapsed = 0f;
        // An infinite length keeps this loop going until FinishDirection or another stop ends it.
        while (elapsed < length)
        {
            elapsed += Time.DeltaTime;
            toggle += Time.DeltaTime;
            // The switch falls on the first frame at or past 0.05 s and drops the remainder: at 30
            // frames a second that is every second frame, about 0.067 s.
            if (toggle >= kFLICKER_DELAY && m_Texture != null)
            {
                m_Texture.Enabled = !m_Texture.Enabled;
                toggle = 0;
            }
            yield return null;
        }
        // The last toggle may have left the picture off. It is turned on again only if it has a
        // texture to draw.
        if (m_Texture != null) m_Texture.Enabled = m_Texture.Texture != null;
    }

    private IEnumerator Tilt(float length)
    {
        UpdateTexture();
        var cam = MainCamera;
        // A quarter of the screen height: with H at 1280 the offset starts at -320, reaches 320 at
        // half time and returns to 0.
        var quarter = H * 0.5f * 0.5f;
        cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, -quarter), 0.5f);
        yield return Phase(length / 2, v => cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, Lerp(-quarter, quarter, v)), 0.5f));
        yield return Phase(length / 2, v => cam?.SetOffset(kCAMERA_OFFSET, new Vector2(0, Lerp(quarter, 0, v)), Lerp(0.5f, 1, v)));
        // Drops the offset held under this layer's key, so the camera is not left displaced for
        // the next row.
        cam?.Reset(kCAMERA_OFFSET);
    }

    private IEnumerator Zoom(float from, float to, float length)
    {
        UpdateTexture();
        yield return Phase(length, v => Scale(Lerp(from, to, v)));
    }

    private IEnumerator ZoomIn3Step(float length)
    {
        UpdateTexture();
        for (var i = 1; i <= 3; i++)
        {
            // Each step starts from the scale the last one reached: 1 to 2, 2 to 3, 3 to 4. Every
            // step takes the full length plus the pause, so a length of 1 lasts about 6 s.
            var from = m_Texture?.Transform.LocalScale.X ?? 1;
            var to = i + 1;
            yield return Phase(length, v => Scale(Lerp(from, to, v)));
            yield return Wait(kZOOM_DELAY);
        }
    }

    private IEnumerator ZoomOut3Step(float length)
    {
        UpdateTexture();
        // Must follow UpdateTexture, which sets the scale back to 1.
        Scale(4);
        for (var i = 3; i >= 1; i--)
        {
            // A for loop has one variable for all its passes; the copy gives each lambda a step of
            // its own.
            var step = i;
            yield return Phase(length, v => Scale(Lerp(step + 1, step, v)));
            yield return Wait(kZOOM_DELAY);
        }
    }

    private void Turn(Vector3 axis, float degrees)
    {
        // CreateFromAxisAngle takes radians and a unit axis; callers pass degrees.
        if (m_Texture != null) m_Texture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
    }

    private IEnumerator Rotate(Vector3 axis, bool endless, float length)
    {
        UpdateTexture();
        if (!endless)
        {
            yield return Phase(length, v => Turn(axis, 360 * v));
            yield break;
        }
        var clock = 0f;
        while (true)
        {
            clock += Time.DeltaTime;
            // A quarter of a second into the turn gives 90 degrees. The clamp holds a late frame
            // at 360 instead of overshooting.
            Turn(axis, MathF.Min(clock, kLIMITED_ROTATE_TIME) / kLIMITED_ROTATE_TIME * 360);
            // Subtracting instead of zeroing carries the excess over, so a clock of 1.02 starts
            // the next turn at 0.02 and the pace does not drift.
            if (clock >= kLIMITED_ROTATE_TIME) clock -= kLIMITED_ROTATE_TIME;
            yield return null;
        }
    }

    private IEnumerator VerticalRotate(float duration)
    {
        // -1 turns without end and a positive length makes one full turn. Zero goes on to the flip
        // below, and any other negative value only shows the picture.
        if (duration == kLIMITED || duration > 0)
        {
            yield return Rotate(Vector3.UnitY, duration == kLIMITED, duration);
            yield break;
        }
        UpdateTexture();
        if (duration < 0) yield break;
        // A half-turn flip stepped by frames, not by time.
        var turned = m_Texture != null && m_Texture.Transform.LocalRotation != Quaternion.Identity;
        float from = turned ? -180 : 0, to = turned ? 0 : 180;
        var progress = 0f;
        while (progress < 1f)
        {
            // At 0.03 a frame the flip takes 34 frames, so its duration depends on the frame rate;
            // the clamp makes the last step land exactly on 1.
            progress = MathF.Min(1f, progress + 0.03f);
            Turn(Vector3.UnitY, Lerp(from, to, progress));
            yield return null;
        }
    }

    private IEnumerator ResetAfter(float duration)
    {
        UpdateTexture();
        yield return Wait(duration);
        ResetToPixelSize();
    }

    /// <summary>
    /// Undoes the stretching and fixed-height sizing of UpdateTexture by going back to the
    /// texture's own size.
    /// </summary>
    private void ResetToPixelSize()
    {
        if (m_Texture?.Texture == null) return;
        m_Texture.Width = m_Texture.Texture.Width;
        m_Texture.Height = m_Texture.Texture.Height;
        ResetPicture();
    }

    /// <summary>
    /// The end points are functions because W is the width of the picture, which is known only once
    /// UpdateTexture has run.
    /// </summary>
    private IEnumerator Move(Func<Vector3> from, Func<Vector3> to, float length)
    {
        UpdateTexture();
        yield return MoveOnly(from, to, length);
    }

    private IEnumerator MoveOnly(Func<Vector3> from, Func<Vector3> to, float length)
    {
        // Both ends are worked out once as the move starts, so they stay fixed while it runs.
        Vector3 a = from(), b = to();
        yield return Phase(length, v => { if (m_Texture != null) m_Texture.Transform.LocalPosition = Vector3.Lerp(a, b, v); });
    }

    private IEnumerator LookAround(float length)
    {
        UpdateTexture();
        // The shares add up to the whole length. For 4 s: 0.45 to the left, 1.2 of waiting, 0.7
        // across, 1.2 of waiting and 0.45 back to the centre.
        var q = length / 4;
        // Looking left slides the picture to the right: a width of 720 gives x = 180.
        Vector3 Left() => new(W / 4, 0, 0);
        Vector3 Right() => new(-W / 4, 0, 0);
        yield return MoveOnly(() => Vector3.Zero, Left, kLOOK_CENTER_MOVE_SPEED * q);
        yield return Wait(kLOOK_WAIT_TIME * length);
        yield return MoveOnly(Left, Right, kLOOK_LEFT_RIGHT_MOVE_SPEED * q);
        yield return Wait(kLOOK_WAIT_TIME * length);
        yield return MoveOnly(Right, () => Vector3.Zero, kLOOK_CENTER_MOVE_SPEED * q);
    }

    public override void FinishDirection()
    {
        if (!EnableDirection) return;
        // The routines stop before the final state is set, or a running phase could write over it.
        StopVNCoroutine();
        StopAllCoroutines();
        // Needs m_Data still in place, since the final state of FadeOutIn loads the picture named
        // there.
        if (m_Data != null) FinalState(m_Data);
        EnableDirection = false;
        ExecuteEndCallback();
        m_Data = null;
    }

    /// <summary>The state each effect ends in, the same whether it ran to its end or was tapped.</summary>
    private void FinalState(VNBackgroundData data)
    {
        switch (data.EFFECT)
        {
            case kEFFECT.FadeOut: case kEFFECT.FadeInOut: Alpha(0); break;
            case kEFFECT.FadeIn: DestroyDummy(); Alpha(1); break;
            // A tap may come before the swap at half time, so the new picture is loaded here.
            case kEFFECT.FadeOutIn: UpdateTexture(); if (m_Texture != null) m_Texture.Color = Color.White; break;
            case kEFFECT.Flicker: if (m_Texture != null) m_Texture.Enabled = m_Texture.Texture != null; break;
            case kEFFECT.Tilt: MainCamera?.Reset(kCAMERA_OFFSET); break;
            case kEFFECT.ZoomIn: Scale(ZoomValue(data, 2)); break;
            case kEFFECT.ZoomOut: case kEFFECT.ZoomOut3Step: Scale(1); break;
            case kEFFECT.ZoomIn3Step: Scale(4); break;
            case kEFFECT.ExtremeZoomIn: Scale(ZoomValue(data, kEXTREME_ZOOM_IN)); break;
            case kEFFECT.HorizontalRotate: case kEFFECT.VerticalRotate: if (m_Texture != null) m_Texture.Transform.LocalRotation = Quaternion.Identity; break;
            case kEFFECT.Reset: ResetToPixelSize(); break;
            case kEFFECT.LookLeft: SetPosition(new Vector3(W / 4, 0, 0)); break;
            case kEFFECT.LookRight: SetPosition(new Vector3(-W / 4, 0, 0)); break;
            case kEFFECT.LookAround: SetPosition(Vector3.Zero); break;
        }
    }

    private void SetPosition(Vector3 p) { if (m_Texture != null) m_Texture.Transform.LocalPosition = p; }
}
