/*
 * Builds the change-mission popup in code, with one button that pays in gems and one that plays an
 * advertisement, and connects them to OnTouchCash and OnTouchAd. It stores both button labels in
 * fields, because their texts are set only once Initialization runs.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMissionChange
{
    public const int kPANEL_DEPTH = 200;
    public const int kTEXT_TITLE = 1272, kTEXT_MESSAGE = 1274;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION_CHANGE, () =>
    {
        var root = EconomyFrame.Root<UIMissionChange>(nameof(UIMissionChange), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 600, 440, 0);
        EconomyFrame.Title(root, kTEXT_TITLE, 210);
        EconomyFrame.Close(root, new Vector2(262, 214), popup.OnEscapeEvent);
        EconomyFrame.Text(root, "Message", kTEXT_MESSAGE, 28, Palette.Ink, 4, new Vector2(0, 95), 480).SpacingY = 8;
        ShopWidgets.PriceButton(root, "Gems", "button_confirm", 400, 84, 8, new Vector2(0, -25), popup.OnTouchCash, out var gem, out var price, out _);
        SpriteManager.Instance.UpdateItem(gem, Constants.kITEM_CASH, false);
        popup.m_LabelOfCash = price;
        // Reuses the price button for the advertisement: its icon gets the ad picture, and its
        // price label becomes the one UpdateRemainTime switches between offer and countdown.
        ShopWidgets.PriceButton(root, "Ad", "button_cancel", 400, 84, 8, new Vector2(0, -125), popup.OnTouchAd, out var ad, out var label, out _);
        UIWidgets.Art(ad, "icon_ad", Palette.Dusk, sliced: false);
        popup.m_LabelOfAd = label;
        return root;
    });
}
