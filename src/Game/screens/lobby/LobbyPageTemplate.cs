/*
 * Builds the scene tree of one lobby page in a single call: a panel root carrying the page
 * component, an optional backdrop with a dark shade over it, and a Body group with sheet, icon
 * mark and title plate. Page templates call Build from the factory they register. The sheet, mark
 * and plate go through LobbyWidgets, so a sprite missing from its atlas shows as a tinted shape.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The frame every lobby page shares: its place on the strip, a backdrop, the page's title plate and an empty sheet.</summary>
internal static class LobbyPageTemplate
{
    public const int kPANEL_DEPTH = 6;

    public static SceneObject Build<T>(string name, float stripX, string? background, string icon, int title) where T : UILobbyPage, new()
    {
        var root = new SceneObject(name);
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<T>();
        root.Transform.LocalPosition = new Vector3(stripX, 0, 0);
        if (background != null)
        {
            var bg = UIWidgets.Child<TextureWidget>(root, "Background", t => { t.Width = 720; t.Height = 1560; });
            SpriteManager.Instance.UpdateTextureBG(bg, background, true);
            // Set again after the texture call, so the backdrop ends at the full page size
            // whatever that call did to it.
            bg.Size = new Vector2(720, 1560);
            UIWidgets.Child<Sprite>(root, "Shade", s => { s.Width = 720; s.Height = 1560; s.Depth = 1; s.Color = Palette.Night with { A = 0.35f }; });
        }
        var body = UIWidgets.Group(root, "Body");
        var sheet = LobbyWidgets.Common(body, "Sheet", "popup_bg", 640, 820, 3, new Vector2(0, -20), true);
        sheet.Alpha = 0.92f;
        LobbyWidgets.Art(sheet.SceneObject, "Mark", icon, 180, 180, 4, new Vector2(0, 40)).Color = Palette.PaperShade;
        var plate = LobbyWidgets.Common(body, "Title", "popup_title", 300, 66, 5, new Vector2(0, 392), true);
        LobbyWidgets.Text(plate.SceneObject, "Label", title, 32, Palette.Paper, 6, Vector2.Zero);
        return root;
    }
}
