/*
 * Holds the shared colours as read-only values built once, when the class is first used. Color is
 * a value type, so WithAlpha on an entry returns a changed copy and leaves the palette as it was.
 */
namespace Quillmere.Engine;

/// <summary>The game's one palette: dusk blues, paper creams, lamp-light amber.</summary>
public static class Palette
{
    /// <summary>
    /// FromRgba divides each byte by 255, so 0x1b (27) becomes about 0.106; alpha is omitted and
    /// defaults to 255, fully opaque.
    /// </summary>
    public static readonly Color Night = Color.FromRgba(0x1b, 0x26, 0x44);
    public static readonly Color Dusk = Color.FromRgba(0x3a, 0x4f, 0x7a);
    public static readonly Color Mist = Color.FromRgba(0x8f, 0xa7, 0xc8);
    public static readonly Color Paper = Color.FromRgba(0xf3, 0xe9, 0xd2);
    public static readonly Color PaperShade = Color.FromRgba(0xd9, 0xc9, 0xa8);
    public static readonly Color Ink = Color.FromRgba(0x2a, 0x22, 0x1c);
    public static readonly Color Amber = Color.FromRgba(0xf0, 0xa8, 0x3c);
    public static readonly Color AmberDeep = Color.FromRgba(0xc4, 0x74, 0x1c);
    public static readonly Color Moss = Color.FromRgba(0x5f, 0x8f, 0x5a);
    public static readonly Color Rose = Color.FromRgba(0xb8, 0x5a, 0x5a);
    /// <summary>The veil behind a modal page.</summary>
    public static readonly Color Dim = new(0.04f, 0.06f, 0.12f, 0.82f);
}
