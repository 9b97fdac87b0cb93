/*
 * Runs the whole widget gallery without a window and checks it from outside, as a player would see
 * and touch it. The constructor builds the screen, takes the widget root that the build made
 * current, and steps three frames so that layout and drawing have happened before a test looks.
 * The tests then search the component tree, read the renderer's last frame of draw commands, or
 * send taps and keys through the host.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Gallery;

namespace Quillmere.Game.Tests.Widgets;

/// <summary>The gallery screen headless: built, stepped, touched by name.</summary>
public class GalleryScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _screen;
    private readonly WidgetRoot _root;

    public GalleryScreenTests()
    {
        _screen = WidgetGallery.Build();
        _root = WidgetRoot.Current!;
        _host.StepFrames(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Taps the centre of the widget's rectangle on screen, so the touch goes through the host's
    /// input instead of calling the widget directly.
    /// </summary>
    private void Tap(Widget w) => _host.Tap(_root.ScreenRect(w).Center);

    [Fact]
    public void EveryKindOfWidgetIsOnTheScreenAndDraws()
    {
        // The types are compared exactly, so a subclass does not stand in for the kind being
        // looked for.
        var all = _screen.GetComponentsInChildren<Widget>();
        foreach (var kind in new[] { typeof(Sprite), typeof(Label), typeof(TextureWidget), typeof(ParticleEmitter) })
            Assert.Contains(all, w => w.GetType() == kind);
        var sprites = _screen.GetComponentsInChildren<Sprite>();
        foreach (var type in Enum.GetValues<SpriteType>()) Assert.Contains(sprites, s => s.Type == type);
        Assert.Contains(sprites, s => s.Type == SpriteType.Filled && s.FillDirection == FillDirection.Radial360);
        Assert.NotNull(_screen.GetComponentInChildren<ScrollView>());
        Assert.NotNull(_screen.GetComponentInChildren<Slider>());
        Assert.NotNull(_screen.GetComponentInChildren<TextInput>());
        Assert.NotEmpty(_screen.GetComponentsInChildren<Tween>());

        // The Hangul title's glyphs are drawn inside its rectangle from a font atlas.
        var fonts = _host.Renderer.LastFrame.OfType<MeshCommand>().Where(m => m.Texture.Name.Contains('@')).ToList();
        // Counts the glyph quads that overlap the title's rectangle across the font meshes, whose
        // texture names contain an '@'. Counting quads, not meshes, matters because one mesh can
        // hold text from several labels.
        var inTitle = fonts.Sum(m => Enumerable.Range(0, m.QuadCount).Count(i => WidgetGallery.HangulLabelRect.Overlaps(m.QuadBounds(i))));
        Assert.True(inTitle >= 12, $"title glyph quads: {inTitle}");
        // The popup's blur comes before the popup's card.
        var cmds = _host.Renderer.LastFrame;
        var blur = cmds.FindIndex(c => c is BlurCommand);
        // FindIndex gives -1 when there is no blur, and 0 would mean nothing was drawn before it
        // to be blurred, so both fail here.
        Assert.True(blur > 0);
        Assert.Contains(cmds.Skip(blur + 1), c => c is MeshCommand { PanelDepth: 10 });
        Assert.DoesNotContain(cmds.Take(blur), c => c is MeshCommand { PanelDepth: 10 });
    }

    [Fact]
    public void TogglesSwitchAndRowsBelowTheListAreClipped()
    {
        // The toggles behave as one group: the first starts on, and tapping the second turns it on
        // and the first off.
        var toggles = _screen.GetComponentsInChildren<Toggle>();
        Assert.True(toggles[0].Value);
        Tap(toggles[1].GetComponent<Widget>()!);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.Value));

        var list = _screen.Transform.Find("ChapterList")!;
        var clip = _root.ScreenClip(list.SceneObject.GetComponent<Panel>()!);
        var last = list.FindDeep("Row12")!.SceneObject.GetComponent<Widget>()!;
        // Row12 lies wholly outside the list's clip, so the drawing check that follows has a row
        // that must be left out.
        Assert.False(_root.ScreenRect(last).Overlaps(clip));
        // Each quad drawn at panel depth 2 must touch the clip area or have been cut down to zero
        // width.
        Assert.All(_host.Renderer.LastFrame.OfType<MeshCommand>().Where(m => m.PanelDepth == 2),
            m => Assert.All(Enumerable.Range(0, m.QuadCount), i => Assert.True(clip.Overlaps(m.QuadBounds(i)) || m.QuadBounds(i).Width == 0)));
    }

    [Fact]
    public void TypingANameIntoTheInputShowsIt()
    {
        var input = _screen.GetComponentInChildren<TextInput>()!;
        // The tap gives the input the focus; the typed text is meant for whichever field has it.
        Tap(input.GetComponent<Widget>()!);
        _host.Type("토르빅");
        // A frame is stepped after the typing and again after Enter, so the input has handled both
        // before its value and label are read.
        _host.Step();
        _host.PressKey(Key.Enter);
        _host.Step();
        Assert.Equal("토르빅", input.Value);
        Assert.Equal("토르빅", input.Label!.Text);
        _host.StepFrames(60);   // tweens, particles and the animation run without errors
    }
}
