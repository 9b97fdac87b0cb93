using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class LabelTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    private Label Make(string text, float width = 400, LabelOverflow overflow = LabelOverflow.ResizeHeight)
    {
        var l = _s.Obj("label").AddComponent<Label>();
        l.Width = width; l.Height = 40; l.FontSize = 30; l.Overflow = overflow;
        l.Text = text;
        return l;
    }

    [Fact]
    public void FontIsFoundAndHangulMeasures()
    {
        Assert.NotNull(FontLibrary.Default);
        var l = Make("안녕하세요 Quill", 2000, LabelOverflow.ResizeFreely);
        var size = l.PrintedSize;
        Assert.InRange(size.X, 150, 400);
        Assert.Equal(30, size.Y, 1);
        Assert.Equal(1, l.LineCount);
    }
}
