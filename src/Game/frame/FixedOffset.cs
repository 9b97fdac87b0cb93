/*
 * Shifts an object once by m_Offset, scaled per axis by how far GameManager.FixPixel has grown
 * towards its limit. Start applies it and then disables the component; with m_IsAutomaticStart
 * off, a caller runs Apply.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Adds an offset in proportion to how much taller than the design the screen is (full offset at the tallest).</summary>
public class FixedOffset : WObject
{
    public static readonly Vector2 kBASIC_SCREEN_SIZE = new(720, 1280);
    public static readonly Vector2 kMAX_SCREEN_SIZE = new(720, 1560);

    public Vector2 m_Offset;
    public bool m_IsAutomaticStart = true;

    protected override void Start()
    {
        if (!m_IsAutomaticStart) return;
        Apply();
        DisposeObject();
    }

    public void Apply()
    {
        var fix = GameManager.Instance.FixPixel;
        var fx = Fraction(kMAX_SCREEN_SIZE.X, kBASIC_SCREEN_SIZE.X, fix.X);
        var fy = Fraction(kMAX_SCREEN_SIZE.Y, kBASIC_SCREEN_SIZE.Y, fix.Y);
        // Adds to the current position, so a second Apply shifts again.
        CacheTransform.LocalPosition += new Vector3(fx * m_Offset.X, fy * m_Offset.Y, 0);
    }

    private static float Fraction(float max, float basic, float fix)
    {
        // Height gives (1560 - 1280) / 2 = 140, so a fix of 70 yields 0.5. Equal widths give 0,
        // which must not divide.
        var half = (max - basic) / 2;
        return half == 0 ? 0 : Math.Clamp(fix / half, 0, 1);
    }

    public override void DisposeObject() => Enabled = false;
}
