namespace Quillmere.Engine.Overlay;

/// <summary>
/// Rectangle drawing for overlay pages: panels, frames, seven-segment digits and simple marks. A page is laid
/// out on the 720 × 1280 design page; on a taller game screen the canvas places that page on the screen
/// (<see cref="Screen"/> is then the whole screen in page units, for backdrops).
/// </summary>
public readonly struct OverlayCanvas
{
    private readonly DrawList _list;
    private readonly RectF? _clip;
    private readonly float _offsetY;
    private readonly float _screenHeight;

    public OverlayCanvas(DrawList list, RectF? clip = null) : this(list, clip, 0, Height) { }

    /// <summary>A canvas whose page top sits <paramref name="offsetY"/> units down a screen of the given height.</summary>
    public OverlayCanvas(DrawList list, float offsetY, float screenHeight) : this(list, null, offsetY, screenHeight) { }

    private OverlayCanvas(DrawList list, RectF? screenClip, float offsetY, float screenHeight)
    {
        _list = list;
        _clip = screenClip;
        _offsetY = offsetY;
        _screenHeight = screenHeight;
    }

    /// <summary>The same canvas, drawing only inside <paramref name="clip"/> (page units).</summary>
    public OverlayCanvas Clipped(RectF clip)
    {
        var onScreen = new RectF(clip.X, clip.Y + _offsetY, clip.Width, clip.Height);
        return new(_list, _clip is { } c ? c.Intersect(onScreen) : onScreen, _offsetY, _screenHeight);
    }

    public const float Width = EngineInfo.DesignWidth;
    public const float Height = EngineInfo.DesignHeight;

    /// <summary>The whole game screen in page units: the page itself on the design screen.</summary>
    public RectF Screen => new(0, -_offsetY, Width, _screenHeight);

    public void Rect(float x, float y, float w, float h, Color c)
    {
        if (w <= 0 || h <= 0 || c.A <= 0) return;
        var r = new RectF(x, y + _offsetY, w, h);
        if (_clip is { } clip)
        {
            r = r.Intersect(clip);
            if (r.Width <= 0 || r.Height <= 0) return;
        }
        _list.Add(new FillRectCommand(r, c));
    }

    public void Rect(RectF r, Color c) => Rect(r.X, r.Y, r.Width, r.Height, c);

    /// <summary>A panel with corners cut in steps, so it reads as rounded.</summary>
    public void Panel(RectF r, Color c, float corner = 12)
    {
        var step = corner / 3;
        Rect(r.X + corner, r.Y, r.Width - corner * 2, r.Height, c);
        for (var i = 0; i < 3; i++)
        {
            var inset = corner - step * (i + 1);
            var x = r.X + step * i;
            Rect(x, r.Y + inset, step, r.Height - inset * 2, c);
            Rect(r.Right - step * (i + 1), r.Y + inset, step, r.Height - inset * 2, c);
        }
    }

    public void Frame(RectF r, float t, Color c)
    {
        Rect(r.X, r.Y, r.Width, t, c);
        Rect(r.X, r.Bottom - t, r.Width, t, c);
        Rect(r.X, r.Y + t, t, r.Height - t * 2, c);
        Rect(r.Right - t, r.Y + t, t, r.Height - t * 2, c);
    }

    public enum Align { Left, Center }

    /// <summary>
    /// One line of text in the game's default font, its top at <paramref name="y"/>. Draws nothing when no
    /// font is installed; answers the width drawn.
    /// </summary>
    /// <summary>The width a line of text takes at this size; 0 without a font.</summary>
    public static float Measure(string text, float size)
    {
        var font = FontLibrary.Default;
        if (font == null || string.IsNullOrEmpty(text)) return 0;
        var atlas = font.AtlasFor(size);
        atlas.Ensure(text);
        var k = size / atlas.PixelSize;
        var width = 0f;
        foreach (var cp in Codepoints(text))
            if (atlas.TryGet(cp, out var g)) width += g.Advance * k;
        return width;
    }

    /// <summary>Breaks text into lines no wider than <paramref name="maxWidth"/> at spaces (and at its own line breaks).</summary>
    public static List<string> Wrap(string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(next, size) > maxWidth) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }

    public float Text(string text, float x, float y, float size, Color c, Align align = Align.Left)
    {
        var font = FontLibrary.Default;
        if (font == null || string.IsNullOrEmpty(text) || c.A <= 0) return 0;
        var atlas = font.AtlasFor(size);
        var k = size / atlas.PixelSize;
        var width = Measure(text, size);
        var pen = align == Align.Center ? x - width / 2 : x;
        y += _offsetY;
        var tw = (float)atlas.Texture.Width;
        var th = (float)atlas.Texture.Height;
        var (r, gr, b, a) = c.ToBytes();
        var rgba = ((uint)r << 24) | ((uint)gr << 16) | ((uint)b << 8) | a;
        var buffer = new VertexBuffer();
        foreach (var cp in Codepoints(text))
        {
            if (!atlas.TryGet(cp, out var g)) continue;
            if (g.Width > 0 && g.Height > 0)
            {
                var x0 = pen + g.OffsetX * k;
                var y0 = y + g.OffsetY * k;
                var x1 = x0 + g.Width * k;
                var y1 = y0 + g.Height * k;
                if (_clip is not { } clip || (x0 >= clip.X && x1 <= clip.Right && y0 >= clip.Y && y1 <= clip.Bottom))
                {
                    float u0 = g.X / tw, v0 = g.Y / th, u1 = (g.X + g.Width) / tw, v1 = (g.Y + g.Height) / th;
                    buffer.Add(new Vertex(x0, y0, u0, v0, rgba));
                    buffer.Add(new Vertex(x0, y1, u0, v1, rgba));
                    buffer.Add(new Vertex(x1, y1, u1, v1, rgba));
                    buffer.Add(new Vertex(x1, y0, u1, v0, rgba));
                }
            }
            pen += g.Advance * k;
        }
        if (buffer.Count > 0) _list.Add(new MeshCommand(atlas.Texture, buffer, _clip, int.MaxValue));
        return width;
    }

    private static IEnumerable<int> Codepoints(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { yield return char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            else yield return text[i];
        }
    }

    /// <summary>A diagonal cross built of square steps.</summary>
    public void Cross(float cx, float cy, float size, float t, Color c)
    {
        var n = (int)MathF.Max(4, size / (t * 0.5f));
        for (var i = 0; i <= n; i++)
        {
            var f = i / (float)n - 0.5f;
            Rect(cx + f * size - t / 2, cy + f * size - t / 2, t, t, c);
            Rect(cx - f * size - t / 2, cy + f * size - t / 2, t, t, c);
        }
    }

    /// <summary>A tick mark built of square steps.</summary>
    public void Tick(float cx, float cy, float size, float t, Color c)
    {
        var n = (int)MathF.Max(4, size / (t * 0.5f));
        for (var i = 0; i <= n; i++)
        {
            var f = i / (float)n;
            if (f < 0.35f) Rect(cx - size / 2 + f * size - t / 2, cy + f * size * 0.8f - t / 2, t, t, c);
            else
            {
                var g = (f - 0.35f) / 0.65f;
                Rect(cx - size / 2 + 0.35f * size + g * size * 0.65f - t / 2, cy + 0.28f * size - g * size * 0.75f - t / 2, t, t, c);
            }
        }
    }

    private static readonly byte[] Segments =
    {
        0b1111110, 0b0110000, 0b1101101, 0b1111001, 0b0110011, 0b1011011, 0b1011111, 0b1110000, 0b1111111, 0b1111011,
    };

    /// <summary>A whole number in seven-segment digits; returns the drawn width.</summary>
    public float Digits(int value, float x, float y, float h, Color c)
    {
        var text = Math.Max(0, value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var w = h * 0.55f;
        var t = MathF.Max(2, h * 0.12f);
        var gap = w * 0.35f;
        for (var i = 0; i < text.Length; i++)
        {
            var bits = Segments[text[i] - '0'];
            var ox = x + i * (w + gap);
            var half = h / 2;
            if ((bits & 0b1000000) != 0) Rect(ox, y, w, t, c);
            if ((bits & 0b0100000) != 0) Rect(ox + w - t, y, t, half, c);
            if ((bits & 0b0010000) != 0) Rect(ox + w - t, y + half, t, half, c);
            if ((bits & 0b0001000) != 0) Rect(ox, y + h - t, w, t, c);
            if ((bits & 0b0000100) != 0) Rect(ox, y + half, t, half, c);
            if ((bits & 0b0000010) != 0) Rect(ox, y, t, half, c);
            if ((bits & 0b0000001) != 0) Rect(ox, y + half - t / 2, w, t, c);
        }
        return text.Length * (w + gap) - gap;
    }
}
