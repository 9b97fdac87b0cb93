using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>When a tap reaches the story, and the tap that completes every running direction at once.</summary>
public partial class StoryManager
{
    /// <summary>
    /// Taps belong to the story only while the option bar is the top screen and the fade is not; in
    /// manual play a tap on a touchable widget is left to it.
    /// </summary>
    /// <summary>Auto play also stops by itself (the last row, a stop, a jump): the bar's toggle follows every change.</summary>
    public override void OnChangedAuto()
    {
        if (GameManager.HasInstance) GameManager.Instance.Notify<UIStoryOption>(UIStoryOption.kNOTIFY.RefreshAuto);
    }

    public override bool OnTouchIgnore()
    {
        var gm = GameManager.Instance;
        if (!gm.IsTop<UIStoryOption>() || gm.IsTop<UIFade>()) return true;
        // The message boxes are pooled, not on the stack: an open one holds the story too.
        if (gm.IsActivePopup()) return true;
        if (m_Auto != kAUTO.None) return false;
        return UtilManager.Instance.GetTouchObject(WidgetRoot.Current) != null;
    }

    /// <summary>Finishing passes until nothing runs, or until a pass leaves every running layer running (a line that must type out, a video).</summary>
    public override bool FinishDirection()
    {
        // Each pass ends a stage or changes nothing; the bound only guards against a layer that restarts itself.
        for (var pass = 0; pass < 64 && IsEnableDirection(); pass++)
        {
            var before = RunningLayers();
            base.FinishDirection();
            if (RunningLayers() == before) break;
        }
        return true;
    }

    /// <summary>One bit per registered layer that reports running, in the fixed order.</summary>
    private int RunningLayers()
    {
        var mask = 0;
        var bit = 1;
        foreach (var layer in RegisteredLayers())
        {
            if (Running(layer)) mask |= bit;
            bit <<= 1;
        }
        return mask;
    }
}
