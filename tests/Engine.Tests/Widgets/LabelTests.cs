/*
 * Label measuring, wrapping, overflow, markup, effects and glyph atlas growth are checked with
 * labels built by Make. Sizes, line counts and printed text are read straight from the label
 * without stepping a frame, while tests of drawing step the host and count or compare quads.
 * Labels stay in the scene until Dispose, so a test that counts quads must allow for each active
 * label it has made.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class LabelTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Font size is fixed at 30 and each line is 30 high, which the expected heights below depend
    /// on: two lines make 60.
    /// </summary>
    private Label Make(string text, float width = 400, LabelOverflow overflow = LabelOverflow.ResizeHeight, float height = 40)
    {
        var l = _s.Obj("label").AddComponent<Label>();
        l.Width = width; l.Height = height; l.FontSize = 30; l.Overflow = overflow;
        l.Text = text;
        return l;
    }

    [Fact]
    public void HangulAndLatinMeasureOnTheCpu()
    {
        Assert.NotNull(FontLibrary.Default);
        var l = Make("안녕하세요 Quill", 2000, LabelOverflow.ResizeFreely);
        Assert.InRange(l.PrintedSize.X, 150, 400);
        Assert.Equal(30, l.PrintedSize.Y, 1);
        Assert.Equal(1, l.LineCount);
        // Resize freely makes the widget the text's size.
        Assert.Equal(MathF.Ceiling(l.PrintedSize.X), l.Width);
        // Hangul syllables are full width: each is wider than a Latin letter.
        var k = Make("가가가가", 2000, LabelOverflow.ResizeFreely).PrintedSize.X;
        var a = Make("iiii", 2000, LabelOverflow.ResizeFreely).PrintedSize.X;
        Assert.True(k > 2 * a);
    }

    [Fact]
    public void MarkupTakesNoRoomAndSpacingDoes()
    {
        var plain = Make("Hello world", 2000, LabelOverflow.ResizeFreely).PrintedSize.X;
        var marked = Make("[ff0000]Hello[-] [u]world[/u]", 2000, LabelOverflow.ResizeFreely).PrintedSize.X;
        Assert.Equal(plain, marked, 2);
        var spaced = Make("Hello world", 2000, LabelOverflow.ResizeFreely);
        spaced.SpacingX = 3;
        // Spacing is added for each of the 11 characters, the last one included, which makes 33.
        Assert.Equal(plain + 11 * 3, spaced.PrintedSize.X, 2);
        var raw = Make("[ff0000]Hi", 2000, LabelOverflow.ResizeFreely);
        raw.SupportMarkup = false;
        // With markup off the tag is ordinary text, so ten characters are measured against two.
        Assert.True(raw.PrintedSize.X > Make("Hi", 2000, LabelOverflow.ResizeFreely).PrintedSize.X * 3);
    }

    [Fact]
    public void WrapsAtSpacesAndBreaksLongWords()
    {
        var l = Make("the mere at dawn the mere at dusk", 200);
        Assert.True(l.LineCount >= 2);
        // The height of 40 given by Make is replaced by 30 for each line.
        Assert.Equal(l.LineCount * 30, l.Height, 1);      // resize height: grows to the lines
        Assert.True(l.PrintedSize.X <= 200);
        var word = Make("abcdefghijklmnopqrstuvwxyz", 100);
        Assert.True(word.LineCount >= 3);
        Assert.True(word.PrintedSize.X <= 100);
        // The empty line between the two breaks counts, which makes four.
        var lines = Make("one\ntwo\n\nfour", 400);
        Assert.Equal(4, lines.LineCount);
    }

    [Fact]
    public void OverflowModesKeepTheTextInsideTheirRectangle()
    {
        const string text = "안개 낀 호숫가의 활판 책방을 물려받았다. 한여름까지 팔아야 한다.";
        var shrink = Make(text, 200, LabelOverflow.ShrinkContent, 60);
        Assert.True(shrink.PrintedFontSize < 30);
        Assert.True(shrink.PrintedSize.Y <= 60.5f);
        Assert.Equal(60, shrink.Height);

        // A height of 65 has room for two lines of 30, as a third would need 90. The rest of the
        // text is dropped.
        var clamp = Make(text, 200, LabelOverflow.ClampContent, 65);
        Assert.Equal(2, clamp.LineCount);
        Assert.True(clamp.VisibleCharacterCount < Markup.VisibleLength(text));

        var max = Make(text, 200, LabelOverflow.ResizeHeight);
        max.MaxLines = 2;
        Assert.Equal(2, max.LineCount);
        Assert.Equal(60, max.Height, 1);

        // The rectangle is 1000 high, so only the limit of one line can force the text to shrink.
        var shrinkLines = Make(text, 400, LabelOverflow.ShrinkContent, 1000);
        shrinkLines.MaxLines = 1;
        Assert.Equal(1, shrinkLines.LineCount);
        Assert.True(shrinkLines.PrintedSize.X <= 400);
    }

    /// <summary>
    /// Clamping cuts at the height of 65 and resizing cuts at the line limit, where 0 means none.
    /// Both leave two lines.
    /// </summary>
    [Theory]
    [InlineData("the mere at dawn the mere at dusk the mere at night", LabelOverflow.ClampContent, 0, "...", true)]
    [InlineData("the mere at dawn the mere at dusk the mere at night", LabelOverflow.ResizeHeight, 2, "...", true)]
    [InlineData("Pim found this on the doorstep. Pick one thing from it", LabelOverflow.ClampContent, 0, "...", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefghijklmnopqrstuvwxyz", LabelOverflow.ClampContent, 0, "...", false)]
    [InlineData("안개 낀 호숫가의 활판 책방을 물려받았어요. 한여름까지 팔아야 해요.", LabelOverflow.ClampContent, 0, "\u2026", false)]
    public void A_text_cut_short_ends_in_an_ellipsis_inside_its_width(string text, LabelOverflow overflow, int maxLines, string ellipsis, bool atWordEnd)
    {
        var l = Make(text, 200, overflow, 65);
        l.MaxLines = maxLines;
        var shown = l.PrintedText.Split('\n');
        Assert.Equal(2, shown.Length);
        Assert.EndsWith(ellipsis, shown[^1]);
        Assert.False(shown[^1][..^ellipsis.Length].EndsWith(' '), shown[^1]);
        Assert.True(l.PrintedSize.X <= 200.01f, $"{l.PrintedSize.X} wide");
        // The count of the text's own characters shown leaves the ellipsis out.
        var own = Markup.Cut(text, l.VisibleCharacterCount);
        // Wrapping drops the space at a line break, so spaces are taken out of both sides before
        // comparing.
        Assert.Equal(own.Replace(" ", ""), (shown[0] + shown[1][..^ellipsis.Length]).Replace(" ", ""));
        // If the next character of the source is a space, the cut fell at the end of a word and
        // not inside it.
        if (atWordEnd) Assert.Equal(' ', text[own.Length]);

        // Text that fits must come back unchanged, with no ellipsis.
        var whole = Make(text, 4000, overflow, 65);
        Assert.Equal(text, whole.PrintedText);
    }

    [Fact]
    public void A_caret_stands_apart_from_the_last_letter_and_moves_no_letter()
    {
        var l = Make("토르", 300, LabelOverflow.ClampContent, 60);
        // Centring makes the check strict: a caret counted in the line's width would push every
        // letter to the left.
        l.Alignment = TextAlignment.Center;
        l.Color = WidgetScene.Tag(77);
        _s.Host.Step();
        var letters = _s.QuadsOf(77);
        l.Caret = true;
        _s.Host.Step();
        var withCaret = _s.QuadsOf(77);
        Assert.Equal(letters.Count + 1, withCaret.Count);
        Assert.Equal(letters, withCaret.Take(letters.Count));
        var bar = withCaret[^1];
        Assert.True(bar.X >= letters.Max(q => q.X + q.Width) + 2, "the caret touches the last letter");
        Assert.InRange(bar.Width, 1.5f, 4f);

        // An empty field shows the caret alone, where its text would start.
        l.Text = "";
        _s.Host.Step();
        var alone = Assert.Single(_s.QuadsOf(77));
        Assert.InRange(alone.Height, 20f, 30f);
    }

    /// <summary>
    /// A tag is kept only when a visible character after it is kept too. Two characters of
    /// "[b]굵게[/b]" therefore stop before the closing tag, while a third character of the first text
    /// brings its [-] along.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]Hi[-] there", 1, "[ff0000]H")]
    [InlineData("[ff0000]Hi[-] there", 2, "[ff0000]Hi")]
    [InlineData("[ff0000]Hi[-] there", 3, "[ff0000]Hi[-] ")]
    [InlineData("[b]굵게[/b] 보통", 2, "[b]굵게")]
    [InlineData("a[i]b", 1, "a")]
    [InlineData("[0F]x", 2, "[0")]            // not a tag: plain characters
    [InlineData("abc", 10, "abc")]
    [InlineData("abc", 0, "")]
    public void CuttingKeepsTagsWhole(string text, int visible, string expected)
    {
        var cut = Markup.Cut(text, visible);
        Assert.Equal(expected, cut);
        // Asking for more than there is gives the whole text: 10 of "abc" counts as 3.
        Assert.Equal(Math.Min(visible, Markup.VisibleLength(text)), Markup.VisibleLength(cut));
    }

    [Fact]
    public void TypedTextNeverShowsTagCharacters()
    {
        // Typing a label a character at a time: every step draws only real glyphs.
        const string text = "[f2b14c]등불[-]과 [b]책[/b]";
        var full = Make(text, 2000, LabelOverflow.ResizeFreely);
        _s.Host.Step();
        var fullQuads = _s.Quads().Count;
        var step = Make("", 2000, LabelOverflow.ResizeFreely);
        // The complete label is hidden once its quads are counted, so the loop counts only those
        // of the label being typed.
        full.SceneObject.SetActive(false);
        for (var n = 1; n <= Markup.VisibleLength(text); n++)
        {
            step.Text = Markup.Cut(text, n);
            _s.Host.Step();
            // Spaces draw no quad. The full text shows five characters, one of them a space, and
            // so needs four quads.
            var glyphs = Markup.Strip(step.Text).Count(c => c != ' ');
            Assert.Equal(glyphs, _s.Quads().Count);
        }
        Assert.Equal(fullQuads, _s.Quads().Count);
    }

    [Fact]
    public void MarkupColoursTintAndIgnoreTint()
    {
        // The first letter takes the label's colour, the second multiplies its own colour by it,
        // and the third is freed from it by [c]. Green times red leaves nothing in any channel,
        // hence black.
        var l = Make("a[00ff00]b[-][c][0000ff]c[-][/c]", 2000, LabelOverflow.ResizeFreely);
        l.Color = Color.FromRgba(255, 0, 0);
        _s.Host.Step();
        var quads = _s.Quads().OrderBy(q => q.rect.X).ToList();
        Assert.Equal(3, quads.Count);
        Assert.Equal((255, 0, 0), ((int)quads[0].r, (int)quads[0].g, (int)quads[0].b));   // label colour
        Assert.Equal((0, 0, 0), ((int)quads[1].r, (int)quads[1].g, (int)quads[1].b));     // green × red tint
        Assert.Equal((0, 0, 255), ((int)quads[2].r, (int)quads[2].g, (int)quads[2].b));   // [c]: markup colour only
    }

    [Theory]
    [InlineData(LabelEffect.None, 1)]
    [InlineData(LabelEffect.Shadow, 2)]
    [InlineData(LabelEffect.Outline, 5)]
    [InlineData(LabelEffect.Outline8, 9)]
    public void EffectsDrawCopiesInTheirColourUnderTheText(LabelEffect effect, int copies)
    {
        var l = Make("Q", 2000, LabelOverflow.ResizeFreely);
        l.Effect = effect;
        l.EffectColor = Color.FromRgba(7, 8, 9);
        _s.Host.Step();
        var quads = _s.Quads();
        Assert.Equal(copies, quads.Count);
        // Quads are drawn in list order, so the copies come first and the text itself last, on
        // top. Outline makes 4 copies plus the text, 5 in all.
        Assert.All(quads.Take(copies - 1), q => Assert.Equal(7, q.r));
        Assert.Equal(255, quads[^1].r);
    }

    [Fact]
    public void NewCharactersAreAddedToTheAtlasAndAMissingGlyphDoesNotBlankTheLabel()
    {
        var l = Make("가", 2000, LabelOverflow.ResizeFreely);
        var atlas = l.Font!.AtlasFor(30);
        l.UpdateLayout();
        var before = atlas.GlyphCount;
        l.Text = "가나다";
        l.UpdateLayout();
        // The first syllable is already in the atlas, so only the two new ones are added.
        Assert.Equal(before + 2, atlas.GlyphCount);
        // A character the font lacks (private use area) still leaves the rest drawn.
        l.Text = "책\uE000방";
        _s.Host.Step();
        Assert.True(_s.Quads().Count >= 2);
        Assert.True(l.PrintedSize.X > 0);
    }

    [Fact]
    public void ManyNewCharactersGrowTheAtlasAndKeepEarlierGlyphsRight()
    {
        var l = Make("가", 20000, LabelOverflow.ResizeFreely);
        l.FontSize = 90;
        l.UpdateLayout();
        var atlas = l.Font!.AtlasFor(90);
        var size0 = atlas.Texture.Height;
        // Syllables 7 apart give 600 different glyphs, and the first is the one already laid out,
        // so its glyph must survive the growth.
        var many = new string(Enumerable.Range(0, 600).Select(i => (char)(0xAC00 + i * 7)).ToArray());
        l.Text = many;
        l.UpdateLayout();
        Assert.True(atlas.Texture.Height > size0 || atlas.Texture.Width > 512);
        // Looked up only after the growth, because the glyph's place may have changed.
        Assert.True(atlas.TryGet('가', out var g));
        // The glyph's pixels moved with it: its box still holds ink.
        var ink = 0;
        for (var y = g.Y; y < g.Y + g.Height; y++)
            for (var x = g.X; x < g.X + g.Width; x++)
                if (atlas.Texture.GetPixel(x, y).A > 0.5f) ink++;
        // A box left pointing at the old place, or pixels that were not carried over, would hold
        // too little ink to pass.
        Assert.True(ink > 50);
    }
}
