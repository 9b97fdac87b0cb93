using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UILobbyIllust
{
    public const int kPANEL_DEPTH = 300;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_LOBBY_ILLUST, () =>
    {
        var root = new SceneObject("UILobbyIllust");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var picker = root.AddComponent<UILobbyIllust>();
        var block = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Night; });
        WidgetCollider.AddTo(block.SceneObject);

        picker.m_RootOfIllustTexture = UIWidgets.Group(root, "Illust");
        picker.m_TextureOfIllust = UIWidgets.Child<TextureWidget>(picker.m_RootOfIllustTexture, "Texture", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; });
        picker.m_RootOfAnimation = UIWidgets.Group(root, "Video");
        picker.m_VideoPlayer = UIWidgets.Child<TextureWidget>(picker.m_RootOfAnimation, "Player", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; });
        picker.m_RootOfCharacterSlot = UIWidgets.Group(root, "Character");
        picker.m_CharacterSlot = UIWidgets.Child<TextureWidget>(picker.m_RootOfCharacterSlot, "Slot", t =>
        {
            t.Width = 520; t.Height = 930; t.Depth = 2;
            t.Transform.LocalPosition = new Vector3(-20, -60, 0);
            t.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        });

        var sheet = UIWidgets.Group(root, "Sheet");
        var fix = sheet.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Bottom;
        fix.m_IsAutoStart = true;
        var frame = LobbyWidgets.Common(sheet, "Frame", "popup_bg", 700, 420, 10, new Vector2(0, -420), true);
        WidgetCollider.AddTo(frame.SceneObject);
        var title = LobbyWidgets.Common(sheet, "Title", "popup_title", 280, 60, 11, new Vector2(0, -210), true);
        LobbyWidgets.Text(title.SceneObject, "Label", 1314, 28, Palette.Paper, 12, Vector2.Zero);

        var grid = picker.m_Grid = UIWidgets.Group(sheet, "Grid").AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Horizontal;
        grid.CellWidth = 130; grid.CellHeight = 200; grid.MaxPerLine = 5;
        grid.Transform.LocalPosition = new Vector3(-260, -380, 0);

        var confirm = LobbyWidgets.Common(sheet, "Confirm", "button_confirm", 240, 80, 12, new Vector2(0, -560), true);
        picker.m_ButtonOfConfirm = LobbyWidgets.Touch(confirm, picker.OnTouchConfirm);
        LobbyWidgets.Text(confirm.SceneObject, "Label", 1315, 30, Palette.Ink, 13, Vector2.Zero);

        var closeGroup = UIWidgets.Group(root, "CloseAnchor");
        var closeFix = closeGroup.AddComponent<FixedPosition>();
        closeFix.m_Type = FixedPosition.kTYPE.Top;
        closeFix.m_IsAutoStart = true;
        var close = LobbyWidgets.Common(closeGroup, "Close", "icon_close", 76, 76, 12, new Vector2(300, 570));
        LobbyWidgets.Touch(close, () => GameManager.Instance.Pop<UILobbyIllust>());
        return root;
    });
}
