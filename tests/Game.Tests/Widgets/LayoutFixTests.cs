/*
 * Tests the components that adapt a layout to screens taller or wider than the 720 by 1280 design,
 * and defines FitScene, the headless world they run in. FitScene sets a device size on the widget
 * root, on the static Screen and in the game manager, and Add creates a component under the root.
 * The tests pick a device size, add one fixing component with known starting values, and compare
 * its position, scale or clip with the worked-out result. They also check that a correction is
 * applied once, since a repeat would push the layout further on each frame.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Widgets;

/// <summary>A headless world with a widget root and the layer stack fitted to a device screen.</summary>
public sealed class FitScene : IDisposable
{
    public FitScene(int deviceWidth = 1080, int deviceHeight = 1920)
    {
        Host = new HeadlessHost();
        Root = WidgetRoot.Create();
        Root.SetDeviceScreen(deviceWidth, deviceHeight);
        Screen.Width = deviceWidth;
        Screen.Height = deviceHeight;
        // The design size stays 720 by 1280 in both orientations; the device's shape only picks
        // the orientation, and a square screen counts as portrait.
        GameManager.Instance.InitDefaultScreenSize(720, 1280,
            deviceHeight >= deviceWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
    }

    public HeadlessHost Host { get; }
    public WidgetRoot Root { get; }

    /// <summary>An object under the root with a component set up before it wakes.</summary>
    public T Add<T>(Action<T>? setup = null, Vector3? position = null) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        // Inactive while it is put together, so the component does not wake until the setup
        // callback has filled its fields. Activating it at the end starts it with its final
        // values.
        o.SetActive(false);
        o.Transform.SetParent(Root.Transform, false);
        o.Transform.LocalPosition = position ?? new Vector3(10, 20, 5);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    public void Dispose()
    {
        Host.Dispose();
        // Screen is static and would keep this device size after the scene is gone, so the design
        // size is put back for later tests.
        Screen.Width = EngineInfo.DesignWidth;
        Screen.Height = EngineInfo.DesignHeight;
    }
}

/// <summary>
/// The portrait numbers come from fitting the width: 1080 / 720 = 1.5, so a height of 2340 is 1560
/// design units. That is 280 more than 1280, or 140 at each end, and a stretch of 1560 / 1280 =
/// 1.21875.
/// </summary>
public class LayoutFixTests
{
    [Theory]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Top, 0, 140)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Bottom, 0, -140)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.HalfTop, 0, 70)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.HalfBottom, 0, -70)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.Left, 0, 0)]
    [InlineData(1080, 2340, FixedPosition.kTYPE.None, 0, 0)]
    [InlineData(1080, 1920, FixedPosition.kTYPE.Top, 0, 0)]       // the design screen: nothing to fix
    [InlineData(2400, 1080, FixedPosition.kTYPE.Top, 0, 0)]       // landscape: top and bottom do not move
    [InlineData(2400, 1080, FixedPosition.kTYPE.Left, -78.75f, 0)]
    [InlineData(2400, 1080, FixedPosition.kTYPE.Right, 78.75f, 0)]
    public void FixedPositionMovesByTheLetterboxOnce(int w, int h, FixedPosition.kTYPE type, float dx, float dy)
    {
        using var s = new FitScene(w, h);
        var fix = s.Add<FixedPosition>(f => { f.m_IsAutoStart = true; f.m_Type = type; });
        // Checked with no frame stepped: with auto start and no delay, the move happens as the
        // object is activated.
        Assert.Equal(10 + dx, fix.Transform.LocalPosition.X, 1);
        Assert.Equal(20 + dy, fix.Transform.LocalPosition.Y, 2);
        Assert.Equal(5, fix.Transform.LocalPosition.Z);
        Assert.False(fix.Enabled);
        // More frames must not add the offset again; the component has already switched itself
        // off.
        s.Host.StepFrames(3);
        Assert.Equal(20 + dy, fix.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void FixedPositionWaitsForItsDelayAndNeedsAutoStart()
    {
        using var s = new FitScene(1080, 2340);
        var late = s.Add<FixedPosition>(f => { f.m_IsAutoStart = true; f.m_StartDelay = 0.5f; f.m_Type = FixedPosition.kTYPE.Top; });
        var manual = s.Add<FixedPosition>(f => f.m_Type = FixedPosition.kTYPE.Top);
        // At 0.4 s the 0.5 s delay is still running. The next 0.2 s passes it, and Top moves the
        // object from 20 to 20 + 140 = 160.
        s.Host.StepSeconds(0.4);
        Assert.Equal(20, late.Transform.LocalPosition.Y);
        s.Host.StepSeconds(0.2);
        Assert.Equal(160, late.Transform.LocalPosition.Y, 2);
        Assert.Equal(20, manual.Transform.LocalPosition.Y);
        // Without auto start nothing moves until this call, which applies the type passed in, not
        // the Top set before: 20 - 140 = -120.
        manual.UpdatePosition(FixedPosition.kTYPE.Bottom);
        Assert.Equal(-120, manual.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// Starting from a scale of 2, the expected values are 2 times the stretch on each axis. On
    /// 1536 by 2048 the height is the tight side: 2048 / 1280 = 1.6, so the width is 960 units and
    /// x stretches by 960 / 720 = 1.3333.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToRatio, 2, 2 * 1.21875f)]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToPortrait, 2 * 1.21875f, 2 * 1.21875f)]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToHorizontal, 2, 2)]
    [InlineData(1080, 2340, FixedRatio.kTYPE.FitToTablet, 2, 2 * 1.21875f)]    // rx < ry: x by rx, y by ry
    [InlineData(2400, 1080, FixedRatio.kTYPE.FitToTablet, 2, 2)]               // ry < rx: both by ry
    [InlineData(1536, 2048, FixedRatio.kTYPE.FitToRatio, 2 * 1.3333334f, 2)]
    public void FixedRatioScalesByTheStretchAndFlattensZ(int w, int h, FixedRatio.kTYPE type, float sx, float sy)
    {
        using var s = new FitScene(w, h);
        var r = s.Add<FixedRatio>(f =>
        {
            f.m_Type = type;
            f.Transform.LocalScale = new Vector3(2, 2, 3);
        });
        Assert.Equal(new Vector3(sx, sy, 0), r.Transform.LocalScale);
        Assert.False(r.Enabled);
    }

    /// <summary>
    /// The share is the screen's own offset over 140. For 2160 the height is 1440 units, which
    /// leaves 80 at each end, so y moves by 50 * 80 / 140, about 28.6.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 50f)]       // offset 140: the whole offset
    [InlineData(1080, 2160, 50f * 80 / 140)]
    [InlineData(1080, 1920, 0f)]        // the design screen adds nothing
    [InlineData(2400, 1080, 0f)]        // x never moves: the widest screen is the design's width
    public void FixedOffsetAddsItsShareOfTheOffset(int w, int h, float dy)
    {
        using var s = new FitScene(w, h);
        var f = s.Add<FixedOffset>(o => o.m_Offset = new Vector2(30, 50));
        s.Host.Step();
        Assert.Equal(10, f.Transform.LocalPosition.X);
        Assert.Equal(20 + dy, f.Transform.LocalPosition.Y, 3);
        Assert.False(f.Enabled);
        // The second step shows that the offset is not added twice.
        s.Host.Step();
        Assert.Equal(20 + dy, f.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void FixedScrollViewStretchesTheClipHeightAndZeroesZ()
    {
        using var s = new FitScene(1080, 2340);
        var f = s.Add<FixedScrollView>(o =>
        {
            var p = o.SceneObject.AddComponent<Panel>();
            p.SetClip(300, 400, 5, -10);
            o.SceneObject.AddComponent<ScrollView>();
        });
        s.Host.Step();
        // The region holds the centre first and then the size, so only the last value changes: 400
        // * 1.21875 = 487.5.
        Assert.Equal(new Vector4(5, -10, 300, 400 * 1.21875f), f.SceneObject.GetComponent<Panel>()!.BaseClipRegion);
        Assert.Equal(new Vector3(10, 20, 0), f.Transform.LocalPosition);

        var plain = s.Add<FixedScrollView>(o => o.SceneObject.AddComponent<Panel>().SetClip(300, 400));
        s.Host.Step();
        Assert.Equal(400, plain.SceneObject.GetComponent<Panel>()!.BaseClipRegion.W);   // no scroll view: untouched
        Assert.Equal(5, plain.Transform.LocalPosition.Z);
    }
}
