/*
 * Builds the wardrobe page's object tree in code and hands its widgets to the page's fields, which
 * the page's logic then fills and switches. RegisterTemplate stores a factory under the prefab
 * key; when run, it makes the root and the lead, then BuildTabs, BuildDescription and BuildCloset
 * add their parts to one overlay panel. Touch handlers of the page are bound here as each button
 * is made. Looks that exclude each other are stacked on the same spot, so the logic must keep only
 * one of them visible.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIWardrobe
{
    public const int kTEXT_TITLE = 1301, kTEXT_COSTUMES = 1173, kTEXT_ACCESSORIES = 1174, kTEXT_WEAR = 1175, kTEXT_WEARING = 1176;
    public const int kTEXT_SET_LOBBY = 1177, kTEXT_IN_LOBBY = 1178;
    /// <summary>
    /// Shared by the description card, the costume buttons and the lobby button, which therefore
    /// form one column to the right of the lead.
    /// </summary>
    private const float kSIDE_X = 180;

    /// <summary>
    /// Only the factory is stored here; no object exists until the lambda is run for this key.
    /// </summary>
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_WARDROBE, () =>
    {
        var root = new SceneObject("UIWardrobe");
        root.AddComponent<Panel>().Depth = LobbyPageTemplate.kPANEL_DEPTH;
        var page = root.AddComponent<UIWardrobe>();
        // The page's place in the lobby's strip, 1440 units to the left of its parent's origin.
        root.Transform.LocalPosition = new Vector3(-1440, 0, 0);

        // The lead, large, on the left; it slides out when the page is left.
        var tween = UIWidgets.Group(root, "CharacterTween");
        page.m_CharacterTweenRoot = tween.Transform;
        // Nested on purpose: the slide moves the outer group between zero and its end offset,
        // while this inner one keeps the lead's standing place. Sliding the inner group instead
        // would pull the lead to the origin and lose (-150, 40).
        var stand = UIWidgets.Group(tween, "Character");
        stand.Transform.LocalPosition = new Vector3(-150, 40, 0);
        page.m_RootOfCharacterSlot = stand.Transform;
        page.m_CharacterSlot = UILobby.StandingSlot(stand, Vector2.Zero);
        if (page.m_CharacterSlot != null) page.m_CharacterSlot.CacheTransform.LocalScale = new Vector3(0.8f, 0.8f, 1);

        var over = UIWidgets.Group(root, "Over");
        // One depth above the root's panel, so the controls are drawn in front of the large lead.
        over.AddComponent<Panel>().Depth = LobbyPageTemplate.kPANEL_DEPTH + 1;
        BuildTabs(over, page);
        BuildDescription(over, page);
        BuildCloset(over, page);
        return root;
    });

    /// <summary>
    /// Makes one button per lead, each with an off and an on look, and gives the finished array to
    /// the tab, which the page later asks to select one.
    /// </summary>
    private static void BuildTabs(SceneObject parent, UIWardrobe page)
    {
        var row = UIWidgets.Group(parent, "Tabs");
        row.Transform.LocalPosition = new Vector3(0, 468, 0);
        page.m_RootOfCharacterTab = row.Transform;
        var tab = row.AddComponent<UIWardrobeTab>();
        page.m_WardrobeTab = tab;
        var buttons = new List<UIWardrobeTabButton>();
        // Each code also serves as the object's name suffix, the face chip's index and the text
        // index of the name, so a new lead needs a face and a text under the same number.
        var codes = new[] { kCHARACTER.Char2, kCHARACTER.Char3, kCHARACTER.Char4, kCHARACTER.Char5 };
        for (var i = 0; i < codes.Length; i++)
        {
            var group = UIWidgets.Group(row, "Tab_" + (int)codes[i]);
            // Four tabs centred on the row: x runs -258, -86, 86, 258. The step of 172 leaves 8
            // units between buttons 164 wide; a fifth tab would need the start moved to -344.
            group.Transform.LocalPosition = new Vector3(-258 + i * 172, 0, 0);
            var button = group.AddComponent<UIWardrobeTabButton>();
            button.m_Character = codes[i];
            button.m_Tab = tab;
            var off = LobbyWidgets.Common(group, "Off", "button_cancel", 164, 80, 2, Vector2.Zero, true);
            var on = LobbyWidgets.Common(group, "On", "button_confirm", 164, 80, 2, Vector2.Zero, true);
            button.m_RootOfOff = off.SceneObject;
            button.m_RootOfOn = on.SceneObject;
            // One touch area above both looks, so a touch is taken whichever of them is showing.
            LobbyWidgets.Area(group, "Button", 164, 80, 5, Vector2.Zero, button.OnTouchCharacterButton);
            var chip = UIWidgets.Child<Sprite>(group, "Face", s => { s.Depth = 3; s.Transform.LocalPosition = new Vector3(-46, 2, 0); });
            SpriteManager.Instance.UpdateFaceChip(chip, (int)codes[i]);
            // Set after the picture is chosen, so the chip ends at 58 by 58 whatever size came
            // with it.
            chip.Width = 58; chip.Height = 58;
            var name = LobbyWidgets.Text(group, "Name", (int)codes[i], 24, Palette.Ink, 4, new Vector2(24, 2));
            // A long name shrinks into this fixed box instead of running over the face or the
            // button's edge.
            name.Overflow = LabelOverflow.ShrinkContent; name.Width = 92; name.Height = 34;
            // Every tab starts unselected; the page's SelectTab picks the lead once the tree is in
            // use.
            button.SetToggle(false);
            buttons.Add(button);
        }
        tab.m_ListOfTabButton = buttons.ToArray();
    }

    /// <summary>
    /// Builds the item card, the four costume buttons and the lobby button. The buttons are
    /// siblings of the card, not children, because the card is hidden separately.
    /// </summary>
    private static void BuildDescription(SceneObject parent, UIWardrobe page)
    {
        var desc = UIWidgets.Group(parent, "Description");
        desc.Transform.LocalPosition = new Vector3(kSIDE_X, 200, 0);
        page.m_RootOfCostumeDesc = desc;
        LobbyWidgets.Common(desc, "Card", "popup_bg", 320, 300, 1, Vector2.Zero, true).Alpha = 0.96f;
        page.m_LabelOfCostumeName = LobbyWidgets.Text(desc, "Name", 0, 30, Palette.Ink, 3, new Vector2(0, 104));
        page.m_LabelOfCostumeName.Overflow = LabelOverflow.ShrinkContent;
        page.m_LabelOfCostumeName.Width = 280; page.m_LabelOfCostumeName.Height = 40;
        var favor = UIWidgets.Group(desc, "Favor");
        page.m_RootOfFavor = favor;
        // Lies exactly over the plain name above; UpdateCostumeDescription shows this one for
        // items with a favour reward and the other for the rest.
        page.m_LabelOfFavorName = LobbyWidgets.Text(favor, "Name", 0, 30, Palette.Ink, 3, new Vector2(0, 104));
        page.m_LabelOfFavorName.Overflow = LabelOverflow.ShrinkContent;
        page.m_LabelOfFavorName.Width = 280; page.m_LabelOfFavorName.Height = 40;
        page.m_LabelOfFavorDesc = LobbyWidgets.Text(favor, "Desc", 0, 21, Palette.AmberDeep, 3, new Vector2(0, 66));
        LobbyWidgets.Common(desc, "Rule", "popup_line", 240, 4, 2, new Vector2(0, 44), true).Alpha = 0.6f;
        page.m_LabelOfCostumeDesc = LobbyWidgets.Text(desc, "Text", 0, 21, Palette.Dusk, 3, new Vector2(0, -40));
        page.m_LabelOfCostumeDesc.Overflow = LabelOverflow.ShrinkContent;
        page.m_LabelOfCostumeDesc.Width = 270; page.m_LabelOfCostumeDesc.Height = 140;
        page.m_LabelOfCostumeDesc.SpacingY = 4;
        // Hidden until UpdateCostumeDescription has an item to show.
        desc.SetActive(false);

        // The buttons stand under the card, shown even when no item is described.
        var buttons = UIWidgets.Group(parent, "CostumeButtons");
        buttons.Transform.LocalPosition = new Vector3(kSIDE_X, -6, 0);
        page.m_RootOfCostumeButton = buttons;
        var pay = LobbyWidgets.Common(buttons, "Pay", "button_confirm", 260, 88, 2, Vector2.Zero, true);
        LobbyWidgets.Touch(pay, page.OnTouchPay);
        page.m_SpriteOfPrice = UIWidgets.Child<Sprite>(pay.SceneObject, "Currency", s => { s.Width = 44; s.Height = 44; s.Depth = 3; s.Transform.LocalPosition = new Vector3(-42, 2, 0); });
        page.m_LabelOfPrice = LobbyWidgets.Text(pay.SceneObject, "Price", 0, 32, Palette.Ink, 3, new Vector2(20, 2));
        page.m_RootOfPayButton = pay.SceneObject;
        // Given no touch handler: it is the look for an item that is not owned and has no price
        // row.
        var payOff = LobbyWidgets.Common(buttons, "PayDisable", "bt_gray", 260, 88, 2, Vector2.Zero, true);
        LobbyWidgets.Art(payOff.SceneObject, "Lock", "icon_lock_small", 40, 40, 3, Vector2.Zero);
        page.m_RootOfPayDisable = payOff.SceneObject;
        var dress = LobbyWidgets.Common(buttons, "Dress", "bt_blue", 260, 88, 2, Vector2.Zero, true);
        LobbyWidgets.Touch(dress, page.OnTouchDress);
        LobbyWidgets.Text(dress.SceneObject, "Label", kTEXT_WEAR, 30, Palette.Paper, 3, Vector2.Zero);
        page.m_RootOfDressButton = dress.SceneObject;
        var dressed = LobbyWidgets.Common(buttons, "Dressed", "bt_gray", 260, 88, 2, Vector2.Zero, true);
        LobbyWidgets.Touch(dressed, page.OnTouchDressed);
        LobbyWidgets.Text(dressed.SceneObject, "Label", kTEXT_WEARING, 28, Palette.Paper, 3, Vector2.Zero);
        page.m_RootOfDressedButton = dressed.SceneObject;
        // The four share one position, so all start hidden and UpdateCostumeButton turns on at
        // most one.
        foreach (var o in new[] { pay.SceneObject, payOff.SceneObject, dress.SceneObject, dressed.SceneObject }) o.SetActive(false);

        // Two looks of one button: only Able takes touches, and UpdateApplyLobby shows exactly one
        // of them.
        var lobby = UIWidgets.Group(parent, "LobbyButton");
        lobby.Transform.LocalPosition = new Vector3(kSIDE_X, -104, 0);
        var able = LobbyWidgets.Common(lobby, "Able", "button_cancel", 260, 80, 2, Vector2.Zero, true);
        LobbyWidgets.Touch(able, page.OnTouchEvent);
        LobbyWidgets.Art(able.SceneObject, "Icon", "nav_home", 40, 40, 3, new Vector2(-96, 0)).Color = Palette.Dusk;
        LobbyWidgets.Text(able.SceneObject, "Label", kTEXT_SET_LOBBY, 25, Palette.Ink, 3, new Vector2(18, 0));
        page.m_RootOfLobbyAble = able.SceneObject;
        var disable = LobbyWidgets.Common(lobby, "Disable", "bt_gray", 260, 80, 2, Vector2.Zero, true);
        LobbyWidgets.Text(disable.SceneObject, "Label", kTEXT_IN_LOBBY, 25, Palette.Paper, 3, Vector2.Zero);
        page.m_RootOfLobbyDisable = disable.SceneObject;
    }

    private static void BuildCloset(SceneObject parent, UIWardrobe page)
    {
        var sheet = UIWidgets.Group(parent, "Closet");
        sheet.Transform.LocalPosition = new Vector3(0, -352, 0);
        var paper = LobbyWidgets.Common(sheet, "Paper", "popup_bg", 700, 320, 1, Vector2.Zero, true);
        paper.Alpha = 0.96f;
        WidgetCollider.AddTo(paper.SceneObject);

        var switcher = UIWidgets.Group(sheet, "Switch");
        switcher.Transform.LocalPosition = new Vector3(0, 160, 0);
        page.m_RootOfCostumeTab = switcher;
        // The stored objects are the selected looks that SwitchButton returns; UpdateClosetSlot
        // lights the one matching the listed kind.
        page.m_RootOfCostumeEnable = SwitchButton(switcher, "Costume", kTEXT_COSTUMES, -104, page.OnTouchCostumeTab);
        page.m_RootOfAccessoryEnable = SwitchButton(switcher, "Accessory", kTEXT_ACCESSORIES, 104, page.OnTouchAccessoryTab);

        var scroll = UIWidgets.Group(sheet, "Scroll");
        scroll.Transform.LocalPosition = new Vector3(0, -20, 0);
        var clip = scroll.AddComponent<Panel>();
        // Above the overlay's panel, so the cells are drawn over the paper. The clip is 672 wide
        // on paper of 700, leaving 14 units on each side.
        clip.Depth = LobbyPageTemplate.kPANEL_DEPTH + 2;
        clip.SetClip(672, 200, 0, 0, PanelClipping.Soft);
        page.m_ScrollView = scroll.AddComponent<ScrollView>();
        page.m_ScrollView.Movement = ScrollMovement.Horizontal;
        page.m_Grid = UIWidgets.Group(scroll, "Grid").AddComponent<Grid>();
        page.m_Grid.Arrangement = GridArrangement.Horizontal;
        // The 14 units added to the cell's own width are the gap between neighbours.
        page.m_Grid.CellWidth = UIWardrobeSlot.kCELL_W + 14; page.m_Grid.CellHeight = UIWardrobeSlot.kCELL_H; page.m_Grid.MaxPerLine = 0;
        // The clip's left edge lies at -336, so the grid's origin starts 90 units inside it.
        page.m_Grid.Transform.LocalPosition = new Vector3(-246, 0, 0);
    }

    /// <summary>One half of the costume/accessory switch; answers its selected look.</summary>
    private static SceneObject SwitchButton(SceneObject parent, string name, int text, float x, Action onTouch)
    {
        var group = UIWidgets.Group(parent, name);
        group.Transform.LocalPosition = new Vector3(x, 0, 0);
        var off = LobbyWidgets.Common(group, "Off", "button_cancel", 200, 64, 2, Vector2.Zero, true);
        LobbyWidgets.Text(off.SceneObject, "Label", text, 26, Palette.Dusk, 3, Vector2.Zero);
        // Same size as Off but drawn higher, it hides Off completely when active; so switching
        // this one object is enough, and it is the one returned.
        var on = LobbyWidgets.Common(group, "On", "popup_title", 200, 64, 4, Vector2.Zero, true);
        LobbyWidgets.Text(on.SceneObject, "Label", text, 26, Palette.Paper, 5, Vector2.Zero);
        LobbyWidgets.Area(group, "Button", 200, 64, 6, Vector2.Zero, onTouch);
        return on.SceneObject;
    }
}
