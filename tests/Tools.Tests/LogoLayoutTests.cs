using System.Text.Json.Nodes;
using Quillmere.Tools.Content.Art;
using SkiaSharp;

namespace Quillmere.Tools.Tests;

public class LogoLayoutTests
{
    private const string kFonts = "/usr/share/fonts/truetype/nanum";

    public static TheoryData<string> Logos()
    {
        var cards = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.FindContentDir(), "art", "cards.json")))!.AsObject();
        var names = new TheoryData<string>();
        foreach (var (name, recipe) in cards)
            if ((string?)recipe!["kind"] == "logo") names.Add(name);
        return names;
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
        if (recipe["sub"] != null) Assert.False(layout.Quill.IntersectsWith(layout.Sub), $"{name}: the stroke crosses the subtitle {layout.Sub} / {layout.Quill}");
        Assert.True(layout.Title.Top >= 0 && layout.Quill.Bottom + 6 <= (int)recipe["height"]!, $"{name}: the logo does not fit its picture");
    }
}
