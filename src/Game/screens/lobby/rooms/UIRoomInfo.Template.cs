/*
 * Builds the full-screen layer for one lead's room and registers it under the room's prefab key.
 * The layer is stacked in panels: place and portrait at the back, a paper sheet over them with the
 * gift strip and the episode grid, and the name plate with the close button on top. Both grids are
 * left empty here; UIRoomInfo fills them with cells when it is given a character. The cell sizes
 * come from the slot classes, so a change there moves the grid with it.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIRoomInfo
{
    /// <summary>
    /// Base for the room's panels: the sheet adds 3, the gift strip 4, the top bar 5, and
    /// UIMemorySlot adds 6 and 7 for its cells. A new panel has to fit into that order.
    /// </summary>
    public const int kPANEL_DEPTH = 300;
    /// <summary>
    /// Bundle text codes; UIMemorySlot holds 1264 to 1266, so new codes must not run into those.
    /// </summary>
    public const int kTEXT_GIFTS = 1260, kTEXT_MEMORIES = 1261, kTEXT_NO_GIFT = 1262;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ROOM_INFO, () =>
    {
        var root = new SceneObject("UIRoomInfo");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var room = root.AddComponent<UIRoomInfo>();
        room.m_TextureOfPlace = UIWidgets.Child<TextureWidget>(root, "Place", t => { t.Width = 720; t.Height = 1560; t.Depth = 0; });
        WidgetCollider.AddTo(room.m_TextureOfPlace.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shade", s => { s.Width = 720; s.Height = 1560; s.Depth = 1; s.Color = Palette.Night with { A = 0.25f }; });

        var stand = UIWidgets.Group(root, "Character");
        stand.Transform.LocalPosition = new Vector3(0, 150, 0);
        room.m_TransOfCharacter = stand.Transform;
        room.m_Character = UILobby.StandingSlot(stand, Vector2.Zero);
        if (room.m_Character != null) room.m_Character.CacheTransform.LocalScale = new Vector3(0.92f, 0.92f, 1);

        // The sheet lies over the lead's legs.
        var sheet = UIWidgets.Group(root, "Sheet");
        sheet.AddComponent<Panel>().Depth = kPANEL_DEPTH + 3;
        sheet.Transform.LocalPosition = new Vector3(0, -330, 0);
        var paper = LobbyWidgets.Common(sheet, "Paper", "popup_bg", 690, 600, 1, Vector2.Zero, true);
        WidgetCollider.AddTo(paper.SceneObject);
        Header(sheet, "GiftsTitle", kTEXT_GIFTS, 240);
        var scroll = UIWidgets.Group(sheet, "Gifts");
        scroll.Transform.LocalPosition = new Vector3(0, 110, 0);
        var clip = scroll.AddComponent<Panel>();
        clip.Depth = kPANEL_DEPTH + 4;
        // The strip has its own panel because the clip, 640 by 170, must cut the gift cells
        // without touching the rest of the sheet.
        clip.SetClip(640, 170, 0, 0, PanelClipping.Soft);
        room.m_ScrollView = scroll.AddComponent<ScrollView>();
        room.m_ScrollView.Movement = ScrollMovement.Horizontal;
        room.m_Grid = UIWidgets.Group(scroll, "Grid").AddComponent<Grid>();
        room.m_Grid.Arrangement = GridArrangement.Horizontal;
        room.m_Grid.CellWidth = UIGiftSlot.kCELL_W; room.m_Grid.CellHeight = UIGiftSlot.kCELL_H; room.m_Grid.MaxPerLine = 0;
        // The order comes from MakeGifts, which adds usable gifts first; the C_ and P_ object
        // names are not meant to rearrange it.
        room.m_Grid.Sorting = GridSort.None;
        // The clip's left edge is at -320, so a first cell 120 wide centred at -260 starts flush
        // with it.
        room.m_Grid.Transform.LocalPosition = new Vector3(-260, 0, 0);
        var empty = LobbyWidgets.Text(sheet, "Empty", kTEXT_NO_GIFT, 24, Palette.Dusk, 5, new Vector2(0, 110));
        room.m_RootOfEmptyLabel = empty.SceneObject;

        Header(sheet, "MemoriesTitle", kTEXT_MEMORIES, -2);
        var memories = UIWidgets.Group(sheet, "Memories");
        // The pitch is 316 + 12 = 328, and half of it is 164: two columns centred at -164 and 164
        // sit evenly about the sheet's middle.
        memories.Transform.LocalPosition = new Vector3(-UIMemorySlot.kCELL_W / 2 - 6, -110, 0);
        room.m_GridOfMemory = memories.AddComponent<Grid>();
        room.m_GridOfMemory.Arrangement = GridArrangement.Horizontal;
        room.m_GridOfMemory.CellWidth = UIMemorySlot.kCELL_W + 12; room.m_GridOfMemory.CellHeight = UIMemorySlot.kCELL_H + 12;
        room.m_GridOfMemory.MaxPerLine = 2;

        var top = UIWidgets.Group(root, "Top");
        top.AddComponent<Panel>().Depth = kPANEL_DEPTH + 5;
        var fix = top.AddComponent<FixedPosition>();
        fix.m_Type = FixedPosition.kTYPE.Top;
        fix.m_IsAutoStart = true;
        var plate = LobbyWidgets.Common(top, "NamePlate", "popup_title", 300, 70, 2, new Vector2(0, 560), true);
        room.m_LabelOfName = LobbyWidgets.Text(plate.SceneObject, "Name", 0, 34, Palette.Paper, 3, Vector2.Zero);
        var close = LobbyWidgets.Common(top, "Close", "icon_close", 76, 76, 2, new Vector2(300, 560));
        // The close button runs the same handler as the escape event, so both ways out play the
        // sound and pop the layer.
        LobbyWidgets.Touch(close, room.OnEscapeEvent);
        return root;
    });

    private static void Header(SceneObject sheet, string name, int code, float y)
    {
        var label = LobbyWidgets.Text(sheet, name, code, 28, Palette.AmberDeep, 5, new Vector2(0, y));
        label.Effect = LabelEffect.Shadow;
        label.EffectColor = Palette.Paper;
        LobbyWidgets.Common(sheet, name + "Rule", "popup_line", 560, 4, 4, new Vector2(0, y - 26), true).Alpha = 0.6f;
    }
}
