/*
 * Builds the mission reward popup's object tree in code and registers that factory under the
 * popup's prefab constant. It lays down the frame, the tray and the scroll grid, then three button
 * groups, and stores the grid and the groups on the popup component, which fills and toggles them
 * later. The two claim groups stand side by side, and the wider OK button overlaps both on the
 * same row, so OK must not be active together with them.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMissionReward
{
    public const int kPANEL_DEPTH = 210;
    public const int kTEXT_TITLE = 1275, kTEXT_CLAIM = 1276, kTEXT_CLAIM_AD = 1277, kTEXT_OK = 1278;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION_REWARD, () =>
    {
        var root = EconomyFrame.Root<UIMissionReward>(nameof(UIMissionReward), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 620, 470, 0);
        EconomyFrame.Title(root, kTEXT_TITLE, 228);
        UIWidgets.Child<Sprite>(root, "Tray", s =>
        {
            UIWidgets.Art(s, "tray_inset", Palette.PaperShade);
            s.Width = 560; s.Height = 200; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 60, 0);
        });
        var (_, grid) = EconomyFrame.ScrollGrid(root, "Scroll", kPANEL_DEPTH + 1, new Vector2(0, 60), new Vector2(540, 170),
            ScrollMovement.Vertical, UIMailRewardSlot.kCELL_WIDTH, UIMailRewardSlot.kCELL_HEIGHT, kPER_ROW);
        popup.m_Grid = grid;

        popup.m_RootOfButtonReward = UIWidgets.Group(root, "Claim");
        EconomyFrame.Button(popup.m_RootOfButtonReward, "Button", kTEXT_CLAIM, new Vector2(-145, -130), 260, false, popup.OnTouchReward);
        popup.m_RootOfButtonRewardAd = UIWidgets.Group(root, "ClaimAd");
        var ad = EconomyFrame.Button(popup.m_RootOfButtonRewardAd, "Button", kTEXT_CLAIM_AD, new Vector2(145, -130), 260, true, popup.OnTouchRewardAd);
        // The caption is moved right to make room for the icon: 176 wide around 24 it starts at
        // -64, while the 40 wide icon around -92 ends at -72.
        ad.Transform.LocalPosition = new Vector3(24, 2, 0);
        ad.Overflow = LabelOverflow.ShrinkContent;
        ad.Width = 176; ad.Height = 40;
        // Button hands back its caption, so the icon is hung on the caption's parent and stays
        // with the button.
        UIWidgets.Child<Sprite>(ad.Transform.Parent!.SceneObject, "Icon", s =>
        {
            UIWidgets.Art(s, "icon_ad", Palette.Dusk, sliced: false);
            s.Width = 40; s.Height = 40; s.Depth = 9;
            s.Transform.LocalPosition = new Vector3(-92, 2, 0);
        });
        popup.m_RootOfButtonOK = UIWidgets.Group(root, "OK");
        EconomyFrame.Button(popup.m_RootOfButtonOK, "Button", kTEXT_OK, new Vector2(0, -130), 300, true, popup.OnTouchClick);
        return root;
    });
}
