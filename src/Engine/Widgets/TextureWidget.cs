namespace Quillmere.Engine;

/// <summary>Any texture (an illustration, a render texture, a video frame) with a UV rectangle.</summary>
public class TextureWidget : Widget
{
    private Texture2D? _texture;

    public Texture2D? Texture { get => _texture; set { _texture = value; MarkChanged(); } }
    /// <summary>Part of the texture shown, in 0..1 (x, y from the top-left, width, height).</summary>
    public RectF UvRect { get => _uv; set { _uv = value; MarkChanged(); } }
    private RectF _uv = new(0, 0, 1, 1);

    protected internal override bool KeepsQuads => true;
    /// <summary>Keeps the texture's aspect: the width follows the height, or the height follows the width.</summary>
    public AspectLock Aspect { get; set; }

    public enum AspectLock { Free, BasedOnWidth, BasedOnHeight }

    public override void MakePixelPerfect()
    {
        if (_texture == null) return;
        Width = _texture.Width * UvRect.Width;
        Height = _texture.Height * UvRect.Height;
    }

    protected internal override void OnLayout()
    {
        if (_texture == null || Aspect == AspectLock.Free) return;
        var ratio = _texture.Width * UvRect.Width / (_texture.Height * UvRect.Height);
        if (Aspect == AspectLock.BasedOnWidth) Height = Width / ratio;
        else Width = Height * ratio;
    }

    protected internal override void Fill(MeshBuilder mb)
    {
        if (_texture == null) return;
        var r = LocalRect;
        var uv = UvRect;
        mb.Quad(_texture, r.X, r.Y, r.Right, r.Bottom, uv.X, uv.Bottom, uv.Right, uv.Y, mb.Tint);
    }
}

/// <summary>
/// A backdrop that shows a blurred copy of everything drawn below it, tinted by its colour
/// (popups over the game). Headless it records a <see cref="BlurCommand"/>.
/// </summary>
public class BlurBackdrop : Widget
{
    /// <summary>Blur passes (each a horizontal and a vertical Gaussian at half size).</summary>
    public int Passes { get; set; } = 2;

    protected internal override void Fill(MeshBuilder mb)
    {
        var s = WidgetRoot.Find(this);
        if (s == null) return;
        var rect = s.ScreenRect(this);
        if (mb.Clip is { } c) rect = rect.Intersect(c);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        mb.AddCommand(new BlurCommand(rect, mb.Tint, Passes));
    }
}
