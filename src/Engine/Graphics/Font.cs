using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>Metrics and atlas place of one glyph at its atlas's pixel size.</summary>
public readonly record struct Glyph(int Codepoint, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// A TTF font. Glyphs are rasterised on the CPU (raylib's font data functions, no window
/// needed) into one atlas per pixel size, for the characters texts use, and added as new
/// text needs them; headless and windowed layout are therefore identical.
/// </summary>
public sealed class Font
{
    private static readonly int[] Sizes = { 16, 24, 32, 48, 64, 96 };
    private readonly byte[] _ttf;
    private readonly Dictionary<int, FontAtlas> _atlases = new();

    public Font(string name, byte[] ttf)
    {
        if (ttf.Length == 0) throw new ArgumentException("empty font file", nameof(ttf));
        Name = name;
        _ttf = ttf;
    }

    public string Name { get; }
    /// <summary>A heavier face used for [b] runs; the font itself when unset.</summary>
    public Font? Bold { get; set; }

    public static Font? LoadFile(string path) =>
        File.Exists(path) ? new Font(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)) : null;

    /// <summary>The atlas whose pixel size best serves text of <paramref name="size"/> units.</summary>
    public FontAtlas AtlasFor(float size)
    {
        var px = Sizes[^1];
        foreach (var s in Sizes) if (s >= size) { px = s; break; }
        if (!_atlases.TryGetValue(px, out var a)) _atlases[px] = a = new FontAtlas(this, px);
        return a;
    }

    internal unsafe Glyph[] Rasterise(int pixelSize, int[] codepoints, out byte[][] bitmaps)
    {
        bitmaps = new byte[codepoints.Length][];
        var result = new Glyph[codepoints.Length];
        GlyphInfo* info;
        fixed (byte* data = _ttf)
        fixed (int* cps = codepoints)
            info = Raylib.LoadFontData(data, _ttf.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (info == null) return Array.Empty<Glyph>();
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = info[i];
                var w = Math.Max(0, g.Image.Width);
                var h = Math.Max(0, g.Image.Height);
                var bytes = new byte[w * h];
                if (w > 0 && h > 0 && g.Image.Data != null) Marshal.Copy((IntPtr)g.Image.Data, bytes, 0, bytes.Length);
                bitmaps[i] = bytes;
                result[i] = new Glyph(codepoints[i], 0, 0, w, h, g.OffsetX, g.OffsetY, g.AdvanceX);
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, codepoints.Length);
        }
        return result;
    }
}

/// <summary>The glyphs of one font at one pixel size, packed in shelves into a growing texture.</summary>
public sealed class FontAtlas
{
    private readonly Font _font;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private int _shelfX = 4, _shelfY, _shelfH;
    private const int Pad = 2;

    internal FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        Texture = new Texture2D(512, 512, $"{font.Name}@{pixelSize}");
        // A white block at the origin for underlines, strike-through and the caret.
        for (var y = 0; y < 3; y++) for (var x = 0; x < 3; x++) Put(x, y, 255);
        _shelfH = 3;
        _shelfX = 3 + Pad;
    }

    public int PixelSize { get; }
    public Texture2D Texture { get; private set; }
    public int GlyphCount => _glyphs.Count;
    /// <summary>UV of the centre of the white block.</summary>
    public (float u, float v) WhiteUv => (1.5f / Texture.Width, 1.5f / Texture.Height);

    public bool TryGet(int codepoint, out Glyph g) => _glyphs.TryGetValue(codepoint, out g);

    /// <summary>Rasterises every character of <paramref name="text"/> not yet in the atlas. Returns true when any was added.</summary>
    public bool Ensure(string text)
    {
        List<int>? missing = null;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { Note(char.ConvertToUtf32(text[i], text[i + 1]), ref missing); i++; }
            else Note(text[i], ref missing);
        }
        return AddMissing(missing);
    }

    /// <summary>
    /// The same for a run of codepoints picked out of a list (a label's characters), without building a
    /// string: measuring a label allocates nothing while its glyphs are there.
    /// </summary>
    public bool Ensure<T>(IReadOnlyList<T> items, Func<T, int> codepoint)
    {
        List<int>? missing = null;
        for (var i = 0; i < items.Count; i++) Note(codepoint(items[i]), ref missing);
        return AddMissing(missing);
    }

    private void Note(int cp, ref List<int>? missing)
    {
        if (cp < 32 || _glyphs.ContainsKey(cp)) return;
        missing ??= new List<int>();
        if (!missing.Contains(cp)) missing.Add(cp);
    }

    private bool AddMissing(List<int>? missing)
    {
        if (missing == null) return false;
        Add(missing.ToArray());
        return true;
    }

    private void Add(int[] cps)
    {
        var glyphs = _font.Rasterise(PixelSize, cps, out var bitmaps);
        if (glyphs.Length != cps.Length)
        {
            // Rasterising failed as a whole: record empty glyphs so text still lays out.
            foreach (var cp in cps) _glyphs[cp] = new Glyph(cp, 0, 0, 0, 0, 0, 0, PixelSize * 0.5f);
            return;
        }
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            // Blanks come back as empty boxes of the full size: keep their advance only.
            if (g.Codepoint <= 0xFFFF && char.IsWhiteSpace((char)g.Codepoint)) g = g with { Width = 0, Height = 0 };
            var (x, y) = Place(g.Width, g.Height);
            var bmp = bitmaps[i];
            for (var yy = 0; yy < g.Height; yy++)
                for (var xx = 0; xx < g.Width; xx++)
                    Put(x + xx, y + yy, bmp[yy * g.Width + xx]);
            _glyphs[g.Codepoint] = g with { X = x, Y = y };
        }
        Texture.MarkChanged();
    }

    private (int x, int y) Place(int w, int h)
    {
        if (w == 0 || h == 0) return (0, 0);
        while (true)
        {
            if (_shelfX + w + Pad > Texture.Width) { _shelfY += _shelfH + Pad; _shelfX = Pad; _shelfH = 0; }
            if (_shelfY + h + Pad <= Texture.Height && w + 2 * Pad <= Texture.Width)
            {
                var at = (_shelfX, _shelfY);
                _shelfX += w + Pad;
                _shelfH = Math.Max(_shelfH, h);
                return at;
            }
            Grow();
        }
    }

    private void Grow()
    {
        // Taller first; past 4096 rows widen and repack. Glyph places change, so labels
        // take UVs from the atlas at each rebuild (Version tells them to).
        var old = Texture;
        var widen = old.Height >= 4096;
        var nw = widen ? old.Width * 2 : old.Width;
        var nh = widen ? old.Height : old.Height * 2;
        var t = new Texture2D(nw, nh, old.Name);
        if (!widen)
        {
            for (var y = 0; y < old.Height; y++)
                Buffer.BlockCopy(old.Pixels, y * old.Width * 4, t.Pixels, y * nw * 4, old.Width * 4);
            Texture = t;
        }
        else
        {
            Texture = t;
            for (var y = 0; y < 3; y++) for (var x = 0; x < 3; x++) Put(x, y, 255);
            _shelfX = 3 + Pad; _shelfY = 0; _shelfH = 3;
            foreach (var g in _glyphs.Values.OrderByDescending(g => g.Height).ToList())
            {
                var (x, y) = Place(g.Width, g.Height);
                for (var yy = 0; yy < g.Height; yy++)
                    Buffer.BlockCopy(old.Pixels, ((g.Y + yy) * old.Width + g.X) * 4, t.Pixels, ((y + yy) * nw + x) * 4, g.Width * 4);
                _glyphs[g.Codepoint] = g with { X = x, Y = y };
            }
        }
        Version++;
    }

    /// <summary>Bumped when the atlas texture is replaced (labels rebuild their geometry).</summary>
    public int Version { get; private set; }

    private void Put(int x, int y, byte alpha)
    {
        var i = (y * Texture.Width + x) * 4;
        var p = Texture.Pixels;
        p[i] = 255; p[i + 1] = 255; p[i + 2] = 255; p[i + 3] = alpha;
    }
}

/// <summary>Finds the game's fonts: a setting first, then fontconfig, then the Debian package paths.</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, Font?> Cache = new();
    private static Font? _default;

    /// <summary>The regular face (with its bold face) used by labels without a font of their own.</summary>
    public static Font? Default
    {
        get
        {
            if (_default != null) return _default;
            _default = Load(Environment.GetEnvironmentVariable("QUILLMERE_FONT"), "NanumGothic");
            if (_default != null)
                _default.Bold = Load(Environment.GetEnvironmentVariable("QUILLMERE_FONT_BOLD"), "NanumGothic:bold") ?? _default;
            return _default;
        }
        set => _default = value;
    }

    public static Font? Load(string? path, string family)
    {
        var key = path ?? family;
        if (Cache.TryGetValue(key, out var f)) return f;
        var file = !string.IsNullOrEmpty(path) && File.Exists(path) ? path : Find(family);
        f = file == null ? null : Font.LoadFile(file);
        if (f == null) Log.Warning($"font '{family}' not found: install fonts-nanum or set QUILLMERE_FONT");
        Cache[key] = f;
        return f;
    }

    /// <summary>Path of the font file fontconfig picks for a family pattern, when it is a TrueType file.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f \"%{{file}}\" \"{pattern}\"")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p != null)
            {
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(5000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file)) return file;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig: fall through to the package's paths.
        }
        var bold = pattern.Contains("bold", StringComparison.OrdinalIgnoreCase);
        var known = $"/usr/share/fonts/truetype/nanum/NanumGothic{(bold ? "Bold" : "")}.ttf";
        return File.Exists(known) ? known : null;
    }
}
