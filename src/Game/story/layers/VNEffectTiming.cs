using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The one timing rule of the stage's effects: a phase's elapsed time grows by the frame time
/// before each use, the value set is elapsed / length clamped to 0..1, and the phase ends on the
/// first frame that finds elapsed no longer below its length (a negative length skips it).
/// </summary>
internal static class VNEffectTiming
{
    public const float kDURATION = 1f;
    public const float kLIMITED = -1f;

    public static IEnumerator Phase(float length, Action<float> set)
    {
        var elapsed = 0f;
        while (elapsed < length)
        {
            elapsed += Time.DeltaTime;
            set(Math.Clamp(elapsed / length, 0f, 1f));
            yield return null;
        }
    }

    public static IEnumerator Wait(float seconds) => Phase(seconds, _ => { });

    /// <summary>A record's length: 0 means 1 s, and so does any other negative (it has no endless form here).</summary>
    public static float Length(float duration) => duration <= 0f ? kDURATION : duration;

    public static float Lerp(float a, float b, float v) => a + (b - a) * v;
}
