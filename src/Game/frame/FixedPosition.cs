/*
 * Shifts an object by GameManager.FixPixel, whole or halved, in a direction set by kTYPE and the
 * screen orientation. Awake does this at once or after m_StartDelay when m_IsAutoStart is set;
 * otherwise a caller passes its own type to UpdatePosition.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Moves its object by the letterbox offset once, so a portrait layout hugs the top or bottom of a taller screen.</summary>
public class FixedPosition : WObject
{
    public enum kTYPE { None = 0, Top = 1, Bottom = 2, HalfTop = 3, HalfBottom = 4, Left = 5, Right = 6 }

    public float m_StartDelay;
    public bool m_IsAutoStart;
    public kTYPE m_Type;

    protected override void Awake()
    {
        if (!m_IsAutoStart) return;
        if (m_StartDelay != 0) StartCoroutine(DelayedUpdate());
        else UpdatePosition(m_Type);
    }

    private IEnumerator DelayedUpdate()
    {
        yield return new WaitForSeconds(m_StartDelay);
        UpdatePosition(m_Type);
    }

    public void UpdatePosition(kTYPE type)
    {
        var gm = GameManager.Instance;
        var fix = gm.FixPixel;
        var portrait = gm.ScreenOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var move = Vector2.Zero;
        // Top, Bottom and their halves act only in portrait, Left and Right only otherwise; a
        // mismatched type moves nothing. With FixPixel (0, 140), HalfBottom moves by -70.
        if (portrait)
        {
            move = type switch
            {
                kTYPE.Top => fix,
                kTYPE.Bottom => -fix,
                kTYPE.HalfTop => fix / 2,
                kTYPE.HalfBottom => -fix / 2,
                _ => Vector2.Zero,
            };
        }
        else if (type == kTYPE.Left) move = -fix;
        else if (type == kTYPE.Right) move = fix;
        // The shift is relative, and disabling the component does not block a direct call, so
        // calling again moves the object further.
        CacheTransform.LocalPosition += new Vector3(move, 0);
        // Runs once: the component is spent.
        Enabled = false;
    }

    public override void DisposeObject() { }
}
