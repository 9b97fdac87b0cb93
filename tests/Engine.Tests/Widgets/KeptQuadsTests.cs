/*
 * A frame drawn from kept quads is compared with one where every quad is rebuilt, after each of a
 * table of changes. The constructor builds a panel with a sliced sprite, a label with markup and a
 * plain texture, and each entry in Changes alters one of them or something they depend on.
 * AssertAsMadeAnew draws the same scene twice, switching the static WidgetRoot.KeepQuads off for
 * the second frame. A new property that affects a widget's quads needs an entry in that table to
 * be covered.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

/// <summary>
/// Widgets keep their quads while nothing about them changed: after any change, the frame must be what making
/// every quad anew gives.
/// </summary>
public class KeptQuadsTests : IDisposable
{
    private readonly WidgetScene _s = new();
    private readonly Panel _panel;
    private readonly Sprite _sprite;
    private readonly Label _label;
    private readonly TextureWidget _picture;

    public KeptQuadsTests()
    {
        _panel = _s.Panel("panel", 1);
        var atlas = new Atlas("atlas", new Texture2D(64, 64, "atlas"), new[]
        {
            new SpriteData { Name = "frame", X = 0, Y = 0, Width = 32, Height = 32, BorderLeft = 8, BorderRight = 8, BorderTop = 8, BorderBottom = 8 },
            new SpriteData { Name = "dot", X = 32, Y = 0, Width = 16, Height = 16 },
        });
        _sprite = _s.Block("sprite", _panel.Transform, -100, 200, 120, 80);
        _sprite.Atlas = atlas; _sprite.SpriteName = "frame"; _sprite.Type = SpriteType.Sliced;
        _label = _s.Obj("label", _panel.Transform, 0, -100).AddComponent<Label>();
        _label.Width = 400; _label.Height = 60; _label.FontSize = 30; _label.Text = "Quill [b]&[/b] Mere";
        _picture = _s.Obj("picture", _panel.Transform, 150, 300).AddComponent<TextureWidget>();
        _picture.Texture = new Texture2D(8, 8, "picture"); _picture.Size = new Vector2(100, 50);
    }

    /// <summary>
    /// KeepQuads is static and outlives the test. If a frame throws while it is off, this puts it
    /// back for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        WidgetRoot.KeepQuads = true;
        _s.Dispose();
    }

    /// <summary>
    /// The vertices are copied out, so drawing another frame cannot alter the ones held for
    /// comparison.
    /// </summary>
    private List<(Texture2D texture, RectF? clip, Vertex[] vertices)> Frame()
    {
        _s.Host.Step();
        return _s.Meshes.Select(m => (m.Texture, m.Clip, m.Vertices.Span.ToArray())).ToList();
    }

    /// <summary>
    /// The kept frame has to come first: it is the one that meets the change with quads made before
    /// it. Drawing the fresh frame first could hide a change that went unnoticed.
    /// </summary>
    private void AssertAsMadeAnew(string what)
    {
        var kept = Frame();
        WidgetRoot.KeepQuads = false;
        var fresh = Frame();
        WidgetRoot.KeepQuads = true;
        // Equal counts are checked first, which also keeps the loop's index within both lists.
        Assert.True(fresh.Count == kept.Count, $"{what}: {kept.Count} batches kept against {fresh.Count} made anew");
        for (var i = 0; i < fresh.Count; i++)
        {
            Assert.Same(fresh[i].texture, kept[i].texture);
            Assert.Equal(fresh[i].clip, kept[i].clip);
            Assert.True(fresh[i].vertices.AsSpan().SequenceEqual(kept[i].vertices), $"{what}: batch {i} kept stale quads");
        }
    }

    /// <summary>
    /// Uses font size 30 like the label under test, so both draw from one atlas. The 900 different
    /// Hangul syllables are there to force it to grow.
    /// </summary>
    private void GrowAtlas()
    {
        var other = _s.Obj("other", _panel.Transform, 0, 400).AddComponent<Label>();
        other.Width = 700; other.FontSize = 30; other.Overflow = LabelOverflow.ResizeHeight;
        other.Text = string.Concat(Enumerable.Range(0xAC00, 900).Select(c => (char)c));
    }

    /// <summary>
    /// Some entries draw a frame between two changes. Without it both would be picked up together,
    /// and the rebuild caused by the first would hide a second that failed to cause its own.
    /// </summary>
    public static TheoryData<string, Action<KeptQuadsTests>> Changes => new()
    {
        { "the label's text", t => t._label.Text = "Mere" },
        { "the label's effect", t => t._label.Effect = LabelEffect.Outline },
        { "the label's effect colour", t => { t._label.Effect = LabelEffect.Shadow; t.Frame(); t._label.EffectColor = Color.White; } },
        { "the label's effect distance", t => { t._label.Effect = LabelEffect.Shadow; t.Frame(); t._label.EffectDistance = new Vector2(5, 5); } },
        { "the label's colour", t => t._label.Color = Color.FromRgba(200, 10, 10) },
        { "a sprite's flip", t => t._sprite.Flip = SpriteFlip.Horizontally },
        { "a sprite's type", t => t._sprite.Type = SpriteType.Simple },
        { "a sliced sprite's centre", t => t._sprite.FillCenter = false },
        { "a sprite's sprite", t => t._sprite.SpriteName = "dot" },
        { "a filled sprite's direction and side", t => { t._sprite.Type = SpriteType.Filled; t._sprite.FillAmount = 0.4f; t.Frame(); t._sprite.FillDirection = FillDirection.Vertical; t.Frame(); t._sprite.InvertFill = true; } },
        { "a picture's part of its texture", t => t._picture.UvRect = new RectF(0, 0, 0.5f, 0.5f) },
        { "a widget's place", t => t._sprite.Transform.LocalPosition += new Vector3(3, 0, 0) },
        { "a parent's turn", t => t._panel.Transform.LocalEulerAngles = new Vector3(0, 0, 10) },
        { "a panel's alpha", t => t._panel.Alpha = 0.5f },
        { "a panel's clip", t => t._panel.SetClip(300, 300) },
        // The label itself stays as it is, but its atlas grows and every glyph in it moves.
        { "another label growing the shared atlas", t => t.GrowAtlas() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_frame_is_as_made_anew(string what, Action<KeptQuadsTests> change)
    {
        // Comparing once before the change gives the widgets quads to keep; otherwise nothing
        // could be stale afterwards.
        AssertAsMadeAnew("still");
        change(this);
        AssertAsMadeAnew(what);
    }

    [Fact]
    public void A_still_frame_keeps_the_same_quads()
    {
        var first = Frame();
        var second = Frame();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++) Assert.True(first[i].vertices.AsSpan().SequenceEqual(second[i].vertices));
        // Equal vertices alone would also come from rebuilding each time, so this shows that quads
        // really were kept.
        Assert.NotNull(_label.KeptQuads);
    }
}
