/*
 * Checks where LogoArt.Layout places the title, second line and quill stroke of each picture
 * described in art/cards.json, working on the computed rectangles and not on drawn pixels. Recipes
 * picks the recipe names of one kind, and each theory then reads its recipe again by name and
 * measures it with the real fonts. The fonts must be installed in the folder below, or the tests
 * fail with a message saying so.
 */
using System.Text.Json.Nodes;
using Quillmere.Tools.Content.Art;
using SkiaSharp;

namespace Quillmere.Tools.Tests;

public class LogoLayoutTests
{
    private const string kFonts = "/usr/share/fonts/truetype/nanum";

    public static TheoryData<string> Logos() => Recipes("logo");

    public static TheoryData<string> Cards() => Recipes("card");

    /// <summary>
    /// Yields only names, so each case shows up under its recipe's name. A new logo or card in the
    /// file is covered without touching the tests.
    /// </summary>
    private static TheoryData<string> Recipes(string kind)
    {
        var cards = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.FindContentDir(), "art", "cards.json")))!.AsObject();
        var names = new TheoryData<string>();
        foreach (var (name, recipe) in cards)
            if ((string?)recipe!["kind"] == kind) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_cards_second_line_stands_clear_of_its_title_large_enough_to_read_where_it_is_shown(string name)
    {
        var recipe = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.FindContentDir(), "art", "cards.json")))![name]!.AsObject();
        // A card without a second line has nothing to measure and passes.
        if (recipe["sub"] == null) return;
        using var title = SKTypeface.FromFile(Path.Combine(kFonts, (string?)recipe["font"] ?? "NanumMyeongjo.ttf"));
        using var sub = SKTypeface.FromFile(Path.Combine(kFonts, (string?)recipe["subFont"] ?? "NanumGothicBold.ttf"));
        // FromFile gives null for a font file it cannot open; this turns that into a readable
        // failure before the layout uses it.
        Assert.True(title != null && sub != null, "the Nanum fonts are not installed");
        // SubSize is in picture pixels and is scaled to the shown width below: on a card 920 wide,
        // a size of 36 becomes 36 * 460 / 920 = 18 and just passes.
        var layout = LogoArt.Layout(recipe, title!, sub!);
        // Y grows downwards, so a top greater than the title's bottom means a real gap; equal
        // values fail.
        Assert.True(layout.Sub.Top > layout.Title.Bottom, $"{name}: the second line {layout.Sub} touches the title {layout.Title}");
        Assert.True(layout.Sub.Bottom <= (int)recipe["height"]! && layout.Sub.Left >= 0 && layout.Sub.Right <= (int)recipe["width"]!, $"{name}: the second line leaves the picture");
        // Notices show a card at about 460 design pixels wide: the line must keep 18 of them.
        Assert.True(layout.SubSize * 460f / (int)recipe["width"]! >= 18, $"{name}: the second line is {layout.SubSize} px, too small to read");
    }

    [Theory]
    [MemberData(nameof(Logos))]
    public void The_quill_stroke_sweeps_under_the_text_inside_the_logo(string name)
    {
        var recipe = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.FindContentDir(), "art", "cards.json")))![name]!.AsObject();
        using var title = SKTypeface.FromFile(Path.Combine(kFonts, (string?)recipe["font"] ?? "NanumMyeongjo.ttf"));
        using var sub = SKTypeface.FromFile(Path.Combine(kFonts, (string?)recipe["subFont"] ?? "NanumGothicBold.ttf"));
        Assert.True(title != null && sub != null, "the Nanum fonts are not installed");
        var layout = LogoArt.Layout(recipe, title!, sub!);
        Assert.False(layout.Quill.IntersectsWith(layout.Title), $"{name}: the stroke crosses the title");
        // Without a subtitle there is no text for the stroke to cross, so its rectangle is not
        // consulted.
        if (recipe["sub"] != null) Assert.False(layout.Quill.IntersectsWith(layout.Sub), $"{name}: the stroke crosses the subtitle {layout.Sub} / {layout.Quill}");
        // The stroke must end at least 6 pixels above the lower edge: in a picture 300 high, its
        // bottom may be at most 294.
        Assert.True(layout.Title.Top >= 0 && layout.Quill.Bottom + 6 <= (int)recipe["height"]!, $"{name}: the logo does not fit its picture");
    }
}
