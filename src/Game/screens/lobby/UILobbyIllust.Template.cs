/*
 * Builds the full-screen picker in which the player chooses the lobby picture. A preview of a
 * still, a video or a character fills the back, and a sheet at the bottom holds a sideways list of
 * choices and the confirm button. The pieces are stored in UILobbyIllust's fields, and confirm
 * leads to its OnTouchConfirm, while the close button pops the layer directly without confirming.
 */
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
        // The collider covers the whole layout, so touches that miss the picker's controls stop
        // here instead of reaching the lobby.
        WidgetCollider.AddTo(block.SceneObject);

        // Each kind of preview has its own group, so it can be switched as a whole.
        picker.m_RootOfIllustTexture = UIWidgets.Group(root, "Illust");
        picker.m_TextureOfIllust = UIWidgets.Child<TextureWidget>(picker.m_RootOfIllustTexture, "Texture", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; });
        picker.m_RootOfAnimation = UIWidgets.Group(root, "Video");
        picker.m_VideoPlayer = UIWidgets.Child<TextureWidget>(picker.m_RootOfAnimation, "Player", t => { t.Width = 720; t.Height = 1560; t.Depth = 1; });
        picker.m_RootOfCharacterSlot = UIWidgets.Group(root, "Character");
        // May be null, as StandingSlot gives nothing when the character template is missing.
        picker.m_CharacterSlot = UILobby.StandingSlot(picker.m_RootOfCharacterSlot, new Vector2(0, 0));

        var sheet = UIWidgets.Group(root, "Sheet");
        var fix = sheet.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Bottom;
        fix.m_IsAutoStart = true;
        // The frame spans y -630 to -210, so the title centred at -210 straddles its upper edge.
        // The list, from -480 to -280, and the button, from -600 to -520, fit inside without
        // touching.
        var frame = LobbyWidgets.Common(sheet, "Frame", "popup_bg", 700, 420, 10, new Vector2(0, -420), true);
        WidgetCollider.AddTo(frame.SceneObject);
        var title = LobbyWidgets.Common(sheet, "Title", "popup_title", 280, 60, 11, new Vector2(0, -210), true);
        LobbyWidgets.Text(title.SceneObject, "Label", 1314, 28, Palette.Paper, 12, Vector2.Zero);

        // A horizontal list: more pictures than fit are dragged into view.
        var scroll = UIWidgets.Group(sheet, "Scroll");
        scroll.Transform.LocalPosition = new Vector3(0, -380, 0);
        // The list needs its own panel because clipping is set per panel; one depth higher puts it
        // above the sheet.
        var clip = scroll.AddComponent<Panel>();
        clip.Depth = kPANEL_DEPTH + 1;
        clip.SetClip(684, 200, 0, 0, PanelClipping.Soft);
        scroll.AddComponent<ScrollView>().Movement = ScrollMovement.Horizontal;
        var grid = picker.m_Grid = UIWidgets.Group(scroll, "Grid").AddComponent<Grid>();
        grid.Arrangement = GridArrangement.Horizontal;
        // Six cells of 114 fill the clip width of 684 exactly. The grid starts at -285, half a
        // cell (57) in from the clip's left edge at -342, so the first picture isn't cut.
        grid.CellWidth = 114; grid.CellHeight = 180; grid.MaxPerLine = 0;
        grid.Transform.LocalPosition = new Vector3(-285, 0, 0);

        var confirm = LobbyWidgets.Common(sheet, "Confirm", "button_confirm", 240, 80, 12, new Vector2(0, -560), true);
        picker.m_ButtonOfConfirm = LobbyWidgets.Touch(confirm, picker.OnTouchConfirm);
        LobbyWidgets.Text(confirm.SceneObject, "Label", 1315, 30, Palette.Ink, 13, Vector2.Zero);

        // Anchored to the top on its own, apart from the sheet, which is anchored to the bottom.
        var closeGroup = UIWidgets.Group(root, "CloseAnchor");
        var closeFix = closeGroup.AddComponent<FixedPosition>();
        closeFix.m_Type = FixedPosition.kTYPE.Top;
        closeFix.m_IsAutoStart = true;
        var close = LobbyWidgets.Common(closeGroup, "Close", "icon_close", 76, 76, 12, new Vector2(300, 570));
        LobbyWidgets.Touch(close, () => GameManager.Instance.Pop<UILobbyIllust>());
        return root;
    });
}
