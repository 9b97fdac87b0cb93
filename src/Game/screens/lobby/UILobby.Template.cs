using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILobby
{
    public const int kPANEL_DEPTH = 100;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY, () =>
    {
        var root = new SceneObject("UILobby");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var lobby = root.AddComponent<UILobby>();
        var background = UIWidgets.Child<TextureWidget>(root, "Background", t => { t.Width = 720; t.Height = 1560; });
        background.Texture = ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Lobby, "Textures/Lobby/Lobby_BG", ".png");
        UIWidgets.Child<Sprite>(root, "Bar", s =>
        {
            s.Width = 720; s.Height = 96; s.Color = Color.FromRgba(0x16, 0x1f, 0x36, 0xcc); s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, 592, 0);
        });
        lobby.m_LabelOfName = UIWidgets.Child<Label>(root, "Name", l =>
        {
            l.FontSize = 32; l.Color = Color.FromRgba(0xf4, 0xec, 0xdc); l.Depth = 2;
            l.Transform.LocalPosition = new Vector3(-200, 592, 0);
        });
        lobby.m_LabelOfGems = UIWidgets.Child<Label>(root, "Gems", l =>
        {
            l.FontSize = 32; l.Color = Color.FromRgba(0xfb, 0xd9, 0x8a); l.Depth = 2;
            l.Transform.LocalPosition = new Vector3(240, 592, 0);
        });
        return root;
    });
}
