using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Helpers on widgets: a scroll view's area on a taller screen and an animation's clips.</summary>
public partial class UtilManager
{
    /// <summary>Grows a scroll view's clip height by the screen's vertical stretch, from its current clip range.</summary>
    public void CalculateScrollArea(ScrollView scrollView)
    {
        var panel = scrollView.Panel;
        var c = panel.ClipRegion;
        panel.BaseClipRegion = new Vector4(c.X, c.Y, c.Z, c.W * GameManager.Instance.Ratio.Y);
    }

    /// <summary>The findIndex-th clip of the animation in its own order, counting from 1; none for 0, a negative
    /// index or one past the last.</summary>
    public AnimationClip? GetAnimationState(KeyframeAnimator animation, int findIndex) =>
        findIndex >= 1 && findIndex <= animation.Clips.Count ? animation.Clips[findIndex - 1] : null;

    /// <summary>The first clip of that name, or none.</summary>
    public AnimationClip? GetAnimationState(KeyframeAnimator animation, string name) =>
        animation.Clips.FirstOrDefault(c => c.Name == name);
}
