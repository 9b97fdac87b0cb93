/*
 * Gives overlay pages one set of colours, nearly all taken from the shared Palette once, when this
 * class initialises, so edits there carry over.
 */
namespace Quillmere.Engine.Overlay;

/// <summary>The game's palette for service pages: dusk blues, paper creams, lamp-light amber.</summary>
public static class OverlayPalette
{
    /// <summary>
    /// Set by its own numbers, not read from Palette, so retuning Palette leaves it unchanged.
    /// </summary>
    public static readonly Color Dim = new(0.04f, 0.06f, 0.12f, 0.82f);
    public static readonly Color Night = Palette.Night;
    public static readonly Color Dusk = Palette.Dusk;
    public static readonly Color Mist = Palette.Mist;
    public static readonly Color Paper = Palette.Paper;
    public static readonly Color PaperShade = Palette.PaperShade;
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Amber = Palette.Amber;
    public static readonly Color AmberDeep = Palette.AmberDeep;
    public static readonly Color Moss = Palette.Moss;
    public static readonly Color Rose = Palette.Rose;
}
