/*
 * Multiplies an object's local scale by GameManager.Ratio, with m_Type choosing which axis ratio
 * drives width and height. Awake applies it at once, or after kSTART_DELAY when that is non-zero;
 * Ratio is read at that moment, so it must be set by then.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Scales its object once by the screen's stretch, by type.</summary>
public class FixedRatio : WObject
{
    public enum kTYPE { FitToRatio = 0, FitToPortrait = 1, FitToHorizontal = 2, FitToTablet = 3 }

    public float kSTART_DELAY;
    public kTYPE m_Type;

    protected override void Awake()
    {
        if (kSTART_DELAY != 0) StartCoroutine(DelayedApply());
        else Apply();
    }

    private IEnumerator DelayedApply()
    {
        yield return new WaitForSeconds(kSTART_DELAY);
        Apply();
    }

    public void Apply()
    {
        var r = GameManager.Instance.Ratio;
        var s = CacheTransform.LocalScale;
        // Factors multiply the existing scale, so repeated calls compound. An undeclared type
        // yields null and leaves the scale alone.
        Vector3? scale = m_Type switch
        {
            kTYPE.FitToRatio => new Vector3(r.X * s.X, r.Y * s.Y, 0),
            kTYPE.FitToPortrait => new Vector3(r.Y * s.X, r.Y * s.Y, 0),
            kTYPE.FitToHorizontal => new Vector3(r.X * s.X, r.X * s.Y, 0),
            kTYPE.FitToTablet => new Vector3(MathF.Min(r.X, r.Y) * s.X, r.Y * s.Y, 0),
            _ => null,
        };
        if (scale is { } v) CacheTransform.LocalScale = v;
        Enabled = false;
    }

    public override void DisposeObject() { }
}
