using System.Numerics;

namespace Quillmere.Engine;

public enum LabelEffect { None, Shadow, Outline, Outline8 }
/// <summary>What a label does when its text does not fit: shrink the text, cut lines, size itself to the text, or grow its height.</summary>
public enum LabelOverflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
public enum TextAlignment { Automatic, Left, Center, Right }

/// <summary>
/// Text in a TTF font (Hangul and Latin) with colour and style markup, effects, spacing,
/// alignment and overflow handling. Measuring uses the CPU glyph metrics, so it is the same
/// with or without a window.
/// </summary>
public class Label : Widget
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 30;
    private float _spacingX, _spacingY;
    private LabelOverflow _overflow = LabelOverflow.ShrinkContent;
    private int _maxLines;
    private TextAlignment _alignment;
    private bool _markup = true;
    private bool _dirty = true;
    private int _layoutKey;
    private static bool _warnedNoFont;

    private readonly List<(int cp, TextStyle style)> _chars = new();
    private readonly List<GlyphQuad> _quads = new();
    private readonly List<LineQuad> _lines = new();
    private FontAtlas? _atlas, _boldAtlas;

    private readonly record struct GlyphQuad(bool Bold, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, float Slant, TextStyle Style);
    private readonly record struct LineQuad(float X0, float Y0, float X1, float Y1, TextStyle Style);

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Dirty(); } } }
    public Font? Font { get => _font ?? FontLibrary.Default; set { _font = value; Dirty(); } }
    public int FontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize != value) { _fontSize = value; Dirty(); } } }
    public float SpacingX { get => _spacingX; set { _spacingX = value; Dirty(); } }
    public float SpacingY { get => _spacingY; set { _spacingY = value; Dirty(); } }
    public LabelOverflow Overflow { get => _overflow; set { _overflow = value; Dirty(); } }
    /// <summary>Most lines shown (0: no limit).</summary>
    public int MaxLines { get => _maxLines; set { _maxLines = Math.Max(0, value); Dirty(); } }
    public TextAlignment Alignment { get => _alignment; set { _alignment = value; Dirty(); } }
    public bool SupportMarkup { get => _markup; set { _markup = value; Dirty(); } }

    /// <summary>Draws a text field's caret just after the text's end, outside the text's own measure (so a centred
    /// text does not move when the caret blinks).</summary>
    public bool Caret { get => _caret; set { if (_caret != value) { _caret = value; Dirty(); } } }

    private bool _caret;

    public LabelEffect Effect { get => _effect; set { _effect = value; MarkChanged(); } }
    public Color EffectColor { get => _effectColor; set { _effectColor = value; MarkChanged(); } }
    /// <summary>Offset of the shadow and thickness of the outline, in units.</summary>
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; MarkChanged(); } }
    private LabelEffect _effect;
    private Color _effectColor = Color.Black;
    private Vector2 _effectDistance = new(2, 2);

    protected internal override bool KeepsQuads => true;
    // A grown atlas moves every glyph in it: the label's quads change with it.
    protected internal override int QuadsVersion => HashCode.Combine(ChangeCount, _atlas?.Version ?? 0, _boldAtlas?.Version ?? 0, _atlas, _boldAtlas);

    /// <summary>Size the text takes, in units, after wrapping and shrinking.</summary>
    public Vector2 PrintedSize { get { UpdateLayout(); return _printed; } }
    private Vector2 _printed;
    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when shrunk to fit).</summary>
    public float PrintedFontSize { get { UpdateLayout(); return _printedSize; } }
    private float _printedSize;
    /// <summary>Number of lines shown.</summary>
    public int LineCount { get { UpdateLayout(); return _lineCount; } }
    private int _lineCount;
    /// <summary>The visible text that fits (clamped text cut at the last line shown).</summary>
    public int VisibleCharacterCount { get { UpdateLayout(); return _visibleCount; } }

    /// <summary>The characters drawn, a line each (a text cut short ends in an ellipsis).</summary>
    public string PrintedText
    {
        get
        {
            UpdateLayout();
            var sb = new System.Text.StringBuilder();
            foreach (var line in _shown)
            {
                if (sb.Length > 0) sb.Append('\n');
                for (var i = line.Start; i < line.End; i++)
                    if (_chars[i].cp != '\n') sb.Append(char.ConvertFromUtf32(_chars[i].cp));
            }
            return sb.ToString();
        }
    }

    private List<Line> _shown = new();
    private int _visibleCount;

    private void Dirty() { _dirty = true; MarkChanged(); }

    public override void MakePixelPerfect()
    {
        var keep = _overflow;
        _overflow = LabelOverflow.ResizeFreely;
        _dirty = true;
        UpdateLayout();
        _overflow = keep;
        _dirty = true;
    }

    protected internal override void OnLayout() => UpdateLayout();

    /// <summary>Lays the text out now when anything changed (setting properties does not).</summary>
    public void UpdateLayout()
    {
        var key = HashCode.Combine(Width, Height, Pivot, _atlas?.Version ?? 0, _boldAtlas?.Version ?? 0, ChangeCount);
        if (!_dirty && key == _layoutKey) return;
        _dirty = false;
        var font = Font;
        _quads.Clear(); _lines.Clear();
        if (font == null)
        {
            if (!_warnedNoFont) { _warnedNoFont = true; Log.Warning("labels have no font: text is not drawn"); }
            _printed = Vector2.Zero; _lineCount = 0; _visibleCount = 0; _shown = new();
            _layoutKey = key;
            return;
        }
        Markup.Parse(_text, _markup, _chars);
        var size = (float)_fontSize;
        var wrap = _overflow != LabelOverflow.ResizeFreely;
        var result = Measure(font, size, wrap ? Width : float.PositiveInfinity);
        if (_overflow == LabelOverflow.ShrinkContent)
        {
            while (size > 4 && !Fits(result))
            {
                size = MathF.Max(4, size - MathF.Max(1, size * 0.05f));
                result = Measure(font, size, Width);
            }
        }
        var lines = result.Lines;
        var cut = false;
        if (_overflow == LabelOverflow.ClampContent)
        {
            var lh = size + _spacingY;
            var fit = Math.Max(1, (int)MathF.Floor((Height + _spacingY + 0.01f) / lh));
            if (lines.Count > fit) { lines = lines.GetRange(0, fit); cut = true; }
        }
        if (_maxLines > 0 && lines.Count > _maxLines) { lines = lines.GetRange(0, _maxLines); cut = true; }
        if (cut) lines[^1] = EndWithEllipsis(font, size, lines[^1], wrap ? Width : float.PositiveInfinity);
        var textW = 0f;
        foreach (var l in lines) textW = MathF.Max(textW, l.Width);
        var textH = lines.Count == 0 ? 0 : lines.Count * size + (lines.Count - 1) * _spacingY;
        if (_overflow == LabelOverflow.ResizeFreely) { Width = MathF.Ceiling(textW); Height = MathF.Ceiling(textH); }
        else if (_overflow == LabelOverflow.ResizeHeight) Height = MathF.Ceiling(textH);
        _printed = new Vector2(textW, textH);
        _printedSize = size;
        _lineCount = lines.Count;
        // The ellipsis of a cut text is not one of the text's own characters.
        _visibleCount = lines.Count == 0 ? 0 : lines[^1].End - (cut ? _ellipsisLength : 0);
        _shown = lines;
        Build(font, size, lines, textH);
        _layoutKey = HashCode.Combine(Width, Height, Pivot, _atlas?.Version ?? 0, _boldAtlas?.Version ?? 0, ChangeCount);
    }

    /// <summary>
    /// A text cut short ends its last shown line with an ellipsis, so the player sees that it goes on: the line
    /// gives up as many of its last characters (and the spaces before them) as the ellipsis needs. Latin text is
    /// cut at a word's end and takes three full stops on the baseline; Hangul takes the font's own ellipsis.
    /// </summary>
    private Line EndWithEllipsis(Font font, float size, Line line, float maxWidth)
    {
        _ellipsisLength = 0;
        var style = line.End > line.Start ? _chars[line.End - 1].style : _chars.Count > 0 ? _chars[0].style : default;
        var latin = line.End > line.Start && _chars[line.End - 1].cp < 0x1100;
        var dots = latin ? "..." : "\u2026";
        var atlas = Atlas(font, style.Bold, size);
        atlas.Ensure(dots);
        foreach (var ch in dots)
            if (!atlas.TryGet(ch, out _)) return line;
        for (var k = 0; k < dots.Length; k++) _chars.Insert(line.End + k, (dots[k], style));
        var dotsWidth = 0f;
        for (var k = 0; k < dots.Length; k++) dotsWidth += Advance(font, line.End + k, size);
        int end = line.End;
        var width = line.Width;
        void Drop() { end--; width -= Advance(font, end, size); }
        while (end > line.Start && (width + dotsWidth > maxWidth + 0.01f || IsBreak(end - 1))) Drop();
        if (latin && end < line.End && !IsBreak(end) && end > line.Start && !IsBreak(end - 1))
        {
            // Inside a word: back to the space before it, when the line has one.
            var space = end - 1;
            while (space > line.Start && !IsBreak(space)) space--;
            if (space > line.Start)
                while (end > space || (end > line.Start && IsBreak(end - 1))) Drop();
        }
        _chars.RemoveRange(end, line.End - end);
        _ellipsisLength = dots.Length;
        return new Line(line.Start, end + dots.Length, MathF.Max(0, width) + dotsWidth);
    }

    private bool IsBreak(int i) => _chars[i].cp is ' ' or '\n';

    private int _ellipsisLength;

    private bool Fits(MeasureResult r)
    {
        if (_maxLines > 0 && r.Lines.Count > _maxLines) return false;
        var h = r.Lines.Count * r.Size + Math.Max(0, r.Lines.Count - 1) * _spacingY;
        return h <= Height + 0.5f && r.MaxWordFits;
    }

    private readonly record struct Line(int Start, int End, float Width);
    private readonly record struct MeasureResult(List<Line> Lines, float Size, bool MaxWordFits);

    private float Advance(Font font, int i, float size)
    {
        var (cp, st) = _chars[i];
        var atlas = Atlas(font, st.Bold, size);
        if (!atlas.TryGet(cp, out var g)) return 0;
        return g.Advance * size / atlas.PixelSize + _spacingX;
    }

    private FontAtlas Atlas(Font font, bool bold, float size)
    {
        var f = bold && font.Bold != null ? font.Bold : font;
        var a = f.AtlasFor(size);
        if (bold) _boldAtlas = a; else _atlas = a;
        return a;
    }

    private static readonly Func<(int cp, TextStyle st), int> s_Codepoint = c => c.cp;

    private MeasureResult Measure(Font font, float size, float maxWidth)
    {
        // Make sure every glyph the text uses is in the atlases of this size.
        var anyBold = false;
        foreach (var (_, st) in _chars) anyBold |= st.Bold;
        Atlas(font, false, size).Ensure(_chars, s_Codepoint);
        if (anyBold) Atlas(font, true, size).Ensure(_chars, s_Codepoint);
        var lines = new List<Line>();
        var fits = true;
        int start = 0, lastSpace = -1;
        float x = 0, widthAtSpace = 0;
        for (var i = 0; i < _chars.Count; i++)
        {
            var cp = _chars[i].cp;
            if (cp == '\n')
            {
                lines.Add(new Line(start, i, x));
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            var adv = Advance(font, i, size);
            if (x + adv > maxWidth + 0.01f && i > start)
            {
                if (lastSpace > start)
                {
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    start = lastSpace + 1;
                    x = 0;
                    for (var k = start; k < i; k++) x += Advance(font, k, size);
                }
                else
                {
                    // A word longer than the line breaks between characters; for Latin words that
                    // does not count as fitting (Hangul may break between syllables).
                    if (cp < 0x1100) fits = false;
                    lines.Add(new Line(start, i, x));
                    start = i; x = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = x; }
            x += adv;
        }
        if (start < _chars.Count || _chars.Count == 0 || _chars[^1].cp == '\n') lines.Add(new Line(start, _chars.Count, x));
        if (_chars.Count == 0) lines.Clear();
        return new MeasureResult(lines, size, fits);
    }

    private void Build(Font font, float size, List<Line> lines, float textH)
    {
        var r = LocalRect;
        var ha = _alignment switch
        {
            TextAlignment.Left => 0f, TextAlignment.Center => 0.5f, TextAlignment.Right => 1f,
            _ => Pivot.X,
        };
        // Vertical place follows the pivot: top, middle or bottom of the rectangle.
        var top = r.Bottom - (r.Height - textH) * (1 - Pivot.Y);
        var y = top;
        float endX = r.X, endY = top;
        TextStyle endStyle = default;
        foreach (var line in lines)
        {
            var x = r.X + (r.Width - line.Width) * ha;
            float runStart = x;
            TextStyle? run = null;
            for (var i = line.Start; i < line.End; i++)
            {
                var (cp, st) = _chars[i];
                if (cp == '\n') continue;
                var atlas = Atlas(font, st.Bold, size);
                if (!atlas.TryGet(cp, out var g)) continue;
                var k = size / atlas.PixelSize;
                if (run is { } rs && (rs.Underline != st.Underline || rs.Strike != st.Strike || rs.Color != st.Color))
                {
                    AddLines(rs, runStart, x, y, size);
                    runStart = x;
                }
                run = st;
                if (g.Width > 0 && g.Height > 0)
                {
                    var tw = (float)atlas.Texture.Width; var th = (float)atlas.Texture.Height;
                    var gx0 = x + g.OffsetX * k; var gy1 = y - g.OffsetY * k;
                    var gx1 = gx0 + g.Width * k; var gy0 = gy1 - g.Height * k;
                    _quads.Add(new GlyphQuad(st.Bold && font.Bold != null && font.Bold != font, gx0, gy0, gx1, gy1,
                        g.X / tw, (g.Y + g.Height) / th, (g.X + g.Width) / tw, g.Y / th, st.Italic ? size * 0.2f : 0, st));
                }
                x += g.Advance * k + _spacingX;
            }
            if (run is { } last) AddLines(last, runStart, x - _spacingX, y, size);
            endX = x - (line.End > line.Start ? _spacingX : 0); endY = y; endStyle = run ?? endStyle;
            y -= size + _spacingY;
        }
        if (_caret)
        {
            if (lines.Count == 0)
            {
                endX = r.X + r.Width * ha;
                endY = r.Bottom - (r.Height - size) * (1 - Pivot.Y);
            }
            // A bar a little apart from the last letter, the height of a line's letters.
            var t = MathF.Max(2, size / 14);
            var x0 = endX + MathF.Max(3, size * 0.15f);
            _lines.Add(new LineQuad(x0, endY - size * 0.95f, x0 + t, endY - size * 0.05f, endStyle));
        }
    }

    private void AddLines(TextStyle st, float x0, float x1, float lineTop, float size)
    {
        var t = MathF.Max(1, size / 14);
        if (st.Underline) _lines.Add(new LineQuad(x0, lineTop - size * 0.95f - t, x1, lineTop - size * 0.95f, st));
        if (st.Strike) _lines.Add(new LineQuad(x0, lineTop - size * 0.55f - t / 2, x1, lineTop - size * 0.55f + t / 2, st));
    }

    protected internal override void Fill(MeshBuilder mb)
    {
        UpdateLayout();
        if (_atlas == null || (_quads.Count == 0 && _lines.Count == 0)) return;
        var tint = mb.Tint;
        if (Effect != LabelEffect.None)
        {
            var d = EffectDistance;
            var ec = EffectColor;
            switch (Effect)
            {
                case LabelEffect.Shadow: Emit(mb, d.X, -d.Y, ec, tint, true); break;
                case LabelEffect.Outline:
                    Emit(mb, d.X, 0, ec, tint, true); Emit(mb, -d.X, 0, ec, tint, true);
                    Emit(mb, 0, d.Y, ec, tint, true); Emit(mb, 0, -d.Y, ec, tint, true);
                    break;
                case LabelEffect.Outline8:
                    for (var i = -1; i <= 1; i++)
                        for (var j = -1; j <= 1; j++)
                            if (i != 0 || j != 0) Emit(mb, i * d.X, j * d.Y, ec, tint, true);
                    break;
            }
        }
        Emit(mb, 0, 0, Color.White, tint, false);
    }

    private void Emit(MeshBuilder mb, float ox, float oy, Color effect, Color tint, bool isEffect)
    {
        // Regular glyphs first, then bold ones: one batch each rather than one per change.
        for (var pass = 0; pass < 2; pass++)
        foreach (var q in _quads)
        {
            if (q.Bold != (pass == 1)) continue;
            var tex = q.Bold ? _boldAtlas!.Texture : _atlas!.Texture;
            var c = isEffect ? effect with { A = effect.A * tint.A } : StyleColor(q.Style, tint);
            if (q.Slant == 0) mb.Quad(tex, q.X0 + ox, q.Y0 + oy, q.X1 + ox, q.Y1 + oy, q.U0, q.V0, q.U1, q.V1, c);
            else
            {
                // Italic: the top edge leans right by a fifth of the size.
                var lean = q.Slant * (q.Y1 - q.Y0) / _printedSize;
                mb.Quad4(tex, new(q.X0 + ox, q.Y0 + oy), new(q.X0 + ox + lean, q.Y1 + oy),
                    new(q.X1 + ox + lean, q.Y1 + oy), new(q.X1 + ox, q.Y0 + oy),
                    new(q.U0, q.V0), new(q.U0, q.V1), new(q.U1, q.V1), new(q.U1, q.V0), c);
            }
        }
        var (wu, wv) = _atlas!.WhiteUv;
        foreach (var l in _lines)
        {
            var c = isEffect ? effect with { A = effect.A * tint.A } : StyleColor(l.Style, tint);
            mb.Quad(_atlas.Texture, l.X0 + ox, l.Y0 + oy, l.X1 + ox, l.Y1 + oy, wu, wv, wu, wv, c);
        }
    }

    private static Color StyleColor(TextStyle st, Color tint)
    {
        if (st.Color is not { } m) return tint;
        return st.IgnoreTint ? m with { A = m.A * tint.A } : m * tint;
    }
}
