using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Consent;

namespace Quillmere.Sdk.Tests.Platform;

/// <summary>
/// The service pages in a real window (under Xvfb in the test script): each run saves a screenshot and
/// fails when the frame came out blank. Without a display there is no window to test.
/// </summary>
public class OverlayWindowTests
{
    public static string ShotFolder =>
        Environment.GetEnvironmentVariable("QUILLMERE_SCREENSHOT_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "quillmere-screens");

    // A stand-in for the game's own screen under the overlay.
    private sealed class Backdrop : IDrawSystem
    {
        public void Layout() { }
        public void Draw(DrawList list)
        {
            for (var i = 0; i < 16; i++)
                list.Add(new FillRectCommand(new RectF(0, i * 80, 720, 80), Color.Lerp(Palette.Dusk, Palette.PaperShade, i / 15f)));
            list.Add(new FillRectCommand(new RectF(60, 760, 600, 300), Palette.Paper));
        }
    }

    public static TheoryData<string, Func<OverlayScreen>, int> Pages() => new()
    {
        { "rewarded-video", () => new VideoAdScreen(true, 5f, _ => { }, () => { }), 100 },
        { "banner", () => new BannerScreen(() => true, () => Color.Black, () => { }), 30 },
        { "consent-form", () => new ConsentFormScreen(_ => { }), 10 },
        { "offerwall", () => new Quillmere.Sdk.Offerwall.OfferwallScreen(new Quillmere.Sdk.Offerwall.MemoryOfferwallLedger().Offers, _ => { }, () => { }), 10 },
        { "social-login", () => new Quillmere.Sdk.Social.LoginConfirmScreen(_ => { }), 10 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void PageIsDrawnInTheWindow(string name, Func<OverlayScreen> page, int frames)
    {
        if (!WindowHost.HasDisplay()) return;
        // Drawn into a file of this run's own (another copy of the suite may be running), then kept.
        var scratch = Directory.CreateTempSubdirectory("quillmere-overlay-").FullName;
        var path = Path.Combine(scratch, name + ".png");
        var world = new World();
        world.DrawList.ClearColor = Palette.Night;
        world.AddDrawSystem(new Backdrop());
        world.MakeCurrent();
        OverlaySystem.For(world).Open(page());
        var host = new WindowHost(world, new WindowOptions { Width = 360, Height = 640, Frames = frames, ScreenshotPath = path });
        // Each test opens a fresh window: glyph textures uploaded to an earlier one must go up again.
        host.WindowOpened += () =>
        {
            if (FontLibrary.Default is not { } font) return;
            for (var size = 8; size <= 64; size++) font.AtlasFor(size).Texture.GpuHandle = null;
        };
        Assert.Equal(0, host.Run());

        var shot = Texture2D.LoadFile(path)!;
        Assert.Equal((EngineInfo.DesignWidth, EngineInfo.DesignHeight), (shot.Width, shot.Height));
        var colours = new HashSet<Color>();
        for (var y = 0; y < shot.Height; y += 16)
            for (var x = 0; x < shot.Width; x += 16)
                colours.Add(shot.GetPixel(x, y));
        Assert.True(colours.Count > 8, $"{name}: the frame looks blank ({colours.Count} colours)");
        World.Current = null;
        Directory.CreateDirectory(ShotFolder);
        File.Copy(path, Path.Combine(ShotFolder, name + ".png"), true);
        try { Directory.Delete(scratch, true); } catch (IOException) { }
    }
}
