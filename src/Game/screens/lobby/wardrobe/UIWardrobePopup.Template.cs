/*
 * Builds the outfit-purchase popup in code and spaces its variable parts. RegisterTemplate hands
 * Resources a lambda that creates the panels, the portrait window, two item rows, two price pairs
 * and the buy button, and stores the widgets in the popup's fields. UpdateUI and UpdatePrice later
 * fill those widgets, then call LayoutRows and LayoutPrices to place them for the number of items
 * and currencies in use.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIWardrobePopup
{
    public const int kPANEL_DEPTH = 870;
    public const int kTEXT_TITLE = 1536, kTEXT_BUY = 1537;
    private const float kW = 600, kH = 960, kROW_Y = -80, kROW_STEP = 80;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_WARDROBE_POPUP, () =>
    {
        var root = new SceneObject("UIWardrobePopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIWardrobePopup>();
        ChapterPopupFrame.Build(root, kW, kH, popup.OnEscapeEvent);
        ChapterArt.BundleText(root, "Title", kTEXT_TITLE, 34, UIWidgets.kINK, 4, 0, kH / 2 - 56);
        ChapterPopupFrame.Rule(root, 440, kH / 2 - 96);

        // The lead, dressed as the episode wants, in a window of the popup.
        var window = UIWidgets.Group(root, "Portrait");
        window.Transform.LocalPosition = new Vector3(0, 210, 0);
        var clip = window.AddComponent<Panel>();
        clip.Depth = kPANEL_DEPTH + 1;
        clip.SetClip(kW - 80, 300, 0, 0, PanelClipping.Soft);
        popup.m_TextureOfPlace = UIWidgets.Child<TextureWidget>(window, "Place", tw => { tw.Width = kW - 80; tw.Height = 300; tw.Depth = 0; });
        popup.m_RootOfCharacter = window.Transform;
        popup.m_CharacterSlot = UILobby.StandingSlot(window, new Vector2(0, -60));
        if (popup.m_CharacterSlot != null) popup.m_CharacterSlot.CacheTransform.LocalScale = new Vector3(0.6f, 0.6f, 1);

        // The texts and rows get a panel one depth above the portrait's clipping panel, so they
        // draw over the character and are not cut by its window.
        var over = UIWidgets.Group(root, "Over");
        over.AddComponent<Panel>().Depth = kPANEL_DEPTH + 2;
        popup.m_LabelOfDesc = LobbyWidgets.Text(over, "Desc", 0, 24, Palette.Ink, 3, new Vector2(0, 12));
        popup.m_LabelOfDesc.Overflow = LabelOverflow.ShrinkContent;
        popup.m_LabelOfDesc.Width = kW - 80; popup.m_LabelOfDesc.Height = 70;
        popup.m_LabelOfDesc.SpacingY = 6;
        // UpdateUI calls this when more items are missing than rows exist. The argument is
        // ignored: new rows go under this popup's Over group, in the same panel as the first two.
        // The count is read before the row is added, so the third row is named Row_2.
        popup.m_RowBuilder = parent => Row(over, popup.m_ListOfFormat.Count);
        for (var i = 0; i < 2; i++) popup.m_ListOfFormat.Add(Row(over, i));

        var prices = UIWidgets.Group(over, "Price");
        prices.Transform.LocalPosition = new Vector3(0, -kH / 2 + 170, 0);
        for (var i = 0; i < 2; i++)
        {
            var icon = UIWidgets.Child<Sprite>(prices, "Currency_" + i, s => { s.Width = 44; s.Height = 44; s.Depth = 4; });
            var qty = LobbyWidgets.Text(prices, "Qty_" + i, 0, 32, Palette.Ink, 4, Vector2.Zero);
            popup.m_ListOfPrice.Add((icon, qty));
        }
        // This is the label of the first price pair, so UpdatePrice reaches it both through the
        // list and through this field.
        popup.m_LabelOfPrice = popup.m_ListOfPrice[0].Qty;
        ChapterPopupFrame.Button(root, "Buy", true, kTEXT_BUY, new Vector2(0, -kH / 2 + 80), 320, popup.OnTouchPurchase, out _);
        return root;
    });

    private static CostumeIfDataFormat Row(SceneObject parent, int i)
    {
        var row = UIWidgets.Group(parent, "Row_" + i);
        var plate = LobbyWidgets.Common(row, "Plate", "bt_white", kW - 90, 76, 2, Vector2.Zero, true);
        var icon = UIWidgets.Child<Sprite>(row, "Icon", s => { s.Width = 60; s.Height = 60; s.Depth = 3; s.Transform.LocalPosition = new Vector3(-kW / 2 + 90, 0, 0); });
        var name = LobbyWidgets.Text(row, "Name", 0, 26, Palette.Ink, 3, new Vector2(10, 0));
        name.Overflow = LabelOverflow.ShrinkContent; name.Width = kW - 260; name.Height = 36;
        var favor = LobbyWidgets.Art(row, "FavorTag", "icon_heart", 30, 30, 4, new Vector2(kW / 2 - 90, 0)).SceneObject;
        plate.Alpha = 0.95f;
        // A row stays hidden until UpdateUI has an item for it, and LayoutRows counts active rows
        // alone.
        row.SetActive(false);
        return new CostumeIfDataFormat { m_Root = row, m_SpriteOfItem = icon, m_LabelOfItem = name, m_RootOfFavorTag = favor };
    }

    /// <summary>Rows stacked under the description; the popup keeps its size, so rows beyond three tighten.</summary>
    private void LayoutRows()
    {
        var shown = m_ListOfFormat.Where(f => f.m_Root is { ActiveSelf: true }).ToList();
        // Up to three rows keep the full step of 80. Beyond that they share the same 240 units:
        // four rows get a step of 60 and a vertical scale of 0.75, so they sit at -80, -140, -200
        // and -260 and the 76-high plates shrink to 57, still clear of each other.
        var step = shown.Count > 3 ? 3 * kROW_STEP / shown.Count : kROW_STEP;
        for (var i = 0; i < shown.Count; i++)
        {
            var t = shown[i].m_Root!.Transform;
            t.LocalPosition = new Vector3(0, kROW_Y - i * step, 0);
            var s = step / kROW_STEP;
            t.LocalScale = new Vector3(1, s, 1);
        }
    }

    private void LayoutPrices(int count)
    {
        const float pair = 150;
        for (var i = 0; i < m_ListOfPrice.Count; i++)
        {
            // Centres the pairs around zero. One currency gives x = 0, with the icon at -40 and
            // the amount at 20; two give -75 and 75, so the icons land at -115 and 35. Hidden
            // pairs are moved too, which has no visible effect.
            var x = (i - (count - 1) / 2f) * pair;
            m_ListOfPrice[i].Icon.Transform.LocalPosition = new Vector3(x - 40, 0, 0);
            m_ListOfPrice[i].Qty.Transform.LocalPosition = new Vector3(x + 20, 0, 0);
        }
    }
}
