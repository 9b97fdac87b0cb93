/*
 * Builds the scene tree of a choice button in code and registers the builder under the template
 * key. Build puts the panel and the UISelectSlot component on the root, hangs the visible parts
 * beneath one Face group, and stores in the component's fields the parts that its update methods
 * later switch or redraw. Groups for price, paid, ad and costume marks share the right end,
 * because UpdateSlotType shows at most one of them at a time. Sizes, depths and positions set here
 * are starting values, some of which are replaced when a choice is shown.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISelectSlot
{
    public const float kWIDTH = 600, kHEIGHT = 100;
    /// <summary>The button's template; the choice layer keeps a pool of them.</summary>
    public const string kTEMPLATE = "Prefabs/UI/Story/Slot/UISelectSlot";

    /// <summary>
    /// Passes Build as a delegate, so no object is made at this point.
    /// </summary>
    internal static void RegisterTemplate() => Resources.RegisterTemplate(UISelectSlot.kTEMPLATE, Build);

    /// <summary>
    /// The component is added before the parts, since each later step writes into its fields. A
    /// part stored in no field, such as the paid mark, keeps the look given here.
    /// </summary>
    private static SceneObject Build()
    {
        var root = new SceneObject("UISelectSlot");
        var slot = root.AddComponent<UISelectSlot>();
        slot.m_Panel = root.AddComponent<Panel>();
        // DisposeObject sets the same depth again, because UpdateSpecialUI may have changed it.
        slot.m_Panel.Depth = slot.m_DefaultDepth;
        // ButtonMotion gets this group as its target, so the marks and text must hang beneath it
        // to move with the background.
        var face = UIWidgets.Group(root, "Face");
        slot.m_DefaultSlotWidget = UIWidgets.Child<Sprite>(face, "Back", s =>
        {
            UIWidgets.Art(s, "bt_white", UIWidgets.kPAPER);
            s.Width = (int)kWIDTH; s.Height = (int)kHEIGHT; s.Depth = 1;
        });
        WidgetCollider.AddTo(slot.m_DefaultSlotWidget.SceneObject);
        // OnTouch reads m_Data at the moment of the tap, so this one handler serves whichever
        // choice the button currently shows.
        slot.m_DefaultSlotWidget.SceneObject.AddComponent<Button>().Clicked += slot.OnTouch;
        var motion = slot.m_DefaultSlotWidget.SceneObject.AddComponent<ButtonMotion>();
        motion.m_MotionTarget = face.Transform;
        slot.m_ButtonMotion = motion;
        // Width and position change with the slot kind in UpdateSlotType; the height of 80 and the
        // font size stay. Depth 5 draws the text above the kind marks, which use 2 to 4.
        slot.m_LabelOfText = UIWidgets.Child<Label>(face, "Text", l =>
        {
            l.Depth = 5; l.FontSize = 30; l.Color = UIWidgets.kINK;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 400; l.Height = 80;
        });

        // Price: an item icon and the amount on a pill at the right end; a sale shows the old price struck through.
        var pay = UIWidgets.Group(face, "Pay");
        pay.Transform.LocalPosition = new Vector3(226, 0, 0);
        slot.m_RootOfPay = pay;
        // DressPrice replaces this art according to the paying item, but leaves the size alone.
        slot.m_SpriteOfPayBG = UIWidgets.Child<Sprite>(pay, "PayBG", s => { UIWidgets.Art(s, "bt_gold", UIWidgets.kAMBER); s.Width = 124; s.Height = 70; s.Depth = 2; });
        slot.m_SpriteOfPayIcon = UIWidgets.Child<Sprite>(pay, "PayIcon", s => { s.Width = 40; s.Height = 40; s.Depth = 3; s.Transform.LocalPosition = new Vector3(-38, 0, 0); });
        // The plain price and the sale price occupy the same place on the pill; DressPrice
        // switches one on and the other off.
        var normal = UIWidgets.Group(pay, "PriceNormal");
        slot.m_RootOfPriceNormal = normal;
        slot.m_LabelOfPay = UIWidgets.Child<Label>(normal, "Price", l =>
        {
            l.Depth = 4; l.FontSize = 30; l.Color = UIWidgets.kINK; l.Pivot = new Vector2(0, 0.5f);
            l.Transform.LocalPosition = new Vector3(-12, 0, 0);
        });
        var sale = UIWidgets.Group(pay, "PriceSale");
        slot.m_RootOfPriceSale = sale;
        // Markup must be on here, because DressPrice wraps the old price in strike-out tags that
        // would otherwise show as plain characters.
        slot.m_LabelOfPriceSaleBefore = UIWidgets.Child<Label>(sale, "Before", l =>
        {
            l.Depth = 4; l.FontSize = 20; l.Color = UIWidgets.kINK with { A = 0.7f }; l.Pivot = new Vector2(0, 0.5f); l.SupportMarkup = true;
            l.Transform.LocalPosition = new Vector3(-12, 14, 0);
        });
        slot.m_LabelOfPriceSaleAfter = UIWidgets.Child<Label>(sale, "After", l =>
        {
            l.Depth = 4; l.FontSize = 28; l.Color = Color.FromRgba(0xa8, 0x2a, 0x30); l.Pivot = new Vector2(0, 0.5f);
            l.Transform.LocalPosition = new Vector3(-12, -12, 0);
        });

        var paid = UIWidgets.Group(face, "Paid");
        paid.Transform.LocalPosition = new Vector3(250, 0, 0);
        slot.m_RootOfPaid = paid;
        UIWidgets.Child<Sprite>(paid, "Mark", s => { UIWidgets.Art(s, "flag_check", UIWidgets.kAMBER, sliced: false); s.Width = 50; s.Height = 56; s.Depth = 3; });

        var ad = UIWidgets.Group(face, "Ad");
        ad.Transform.LocalPosition = new Vector3(232, 0, 0);
        slot.m_RootOfAd = ad;
        UIWidgets.Child<Sprite>(ad, "Back", s => { UIWidgets.Art(s, "bt_purple", UIWidgets.kDIM); s.Width = 104; s.Height = 70; s.Depth = 2; });
        UIWidgets.Child<Sprite>(ad, "Icon", s => { UIWidgets.Art(s, "icon_ad", UIWidgets.kPAPER, sliced: false); s.Width = 48; s.Height = 48; s.Depth = 3; });

        // Serves the object kinds as well as the costume kind; DressItem fills in the picture and
        // the ownership icon.
        var costume = UIWidgets.Group(face, "Costume");
        costume.Transform.LocalPosition = new Vector3(236, 0, 0);
        slot.m_RootOfCostume = costume;
        UIWidgets.Child<Sprite>(costume, "Back", s => { UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER); s.Width = 100; s.Height = 84; s.Depth = 2; });
        // The square 58 suits plain objects; DressItem widens it to 77 for wardrobe items and sets
        // it back for others.
        slot.m_SpriteOfCostume = UIWidgets.Child<Sprite>(costume, "Icon", s => { s.Width = 58; s.Height = 58; s.Depth = 3; });
        var state = UIWidgets.Group(costume, "State");
        state.Transform.LocalPosition = new Vector3(36, -26, 0);
        slot.m_RootOfCostumeStateIcon = state;
        slot.m_SpriteOfCostumeStateIcon = UIWidgets.Child<Sprite>(state, "Check", s => { s.Width = 30; s.Height = 30; s.Depth = 4; });

        // Holds no sprites, so an exit button shows just its face and text, while UpdateSlotType
        // can still switch the group like the others.
        var exit = UIWidgets.Group(face, "Exit");
        slot.m_RootOfExit = exit;

        // Already taken in an earlier play: a check at the left end and softer text.
        var complete = UIWidgets.Group(face, "Complete");
        // Being taken is independent of the slot kind, so this mark sits opposite the kind marks
        // and can appear together with them.
        complete.Transform.LocalPosition = new Vector3(-258, 0, 0);
        slot.m_RootOfComplete = complete;
        UIWidgets.Child<Sprite>(complete, "Mark", s => { UIWidgets.Art(s, "icon_able", UIWidgets.kAMBER, sliced: false); s.Width = 40; s.Height = 40; s.Depth = 3; });

        // Hint marks: the character's favour face and the branch flag with the episode it leads to.
        var increase = UIWidgets.Group(face, "HintIncrease");
        increase.Transform.LocalPosition = new Vector3(-262, 40, 0);
        slot.m_RootOfHintIncrease = increase;
        // Depths 6 to 8 keep the hint above the text and kind marks it may overlap. ShowHintEffect
        // picks the background art.
        slot.m_SpriteOfHintBGIncrease = UIWidgets.Child<Sprite>(increase, "BG", s => { UIWidgets.Art(s, "bt_white", UIWidgets.kPAPER); s.Width = 64; s.Height = 64; s.Depth = 6; });
        slot.m_SpriteOfHintFaceIncrease = UIWidgets.Child<Sprite>(increase, "Face", s => { s.Width = 52; s.Height = 52; s.Depth = 7; });
        UIWidgets.Child<Label>(increase, "Up", l =>
        {
            l.Depth = 8; l.FontSize = 24; l.Color = Color.FromRgba(0xd0, 0x3a, 0x5a); l.Text = "♥";
            l.Transform.LocalPosition = new Vector3(24, -22, 0);
        });
        var branch = UIWidgets.Group(face, "Branch");
        branch.Transform.LocalPosition = new Vector3(262, 40, 0);
        slot.m_RootOfBranch = branch;
        slot.m_SpriteOfBranch = UIWidgets.Child<Sprite>(branch, "Flag", s => { s.Width = 54; s.Height = 60; s.Depth = 6; });
        // Filled for episode branches; UpdateHintBranch hides the label when the mark has no
        // number.
        slot.m_LabelOfBranch = UIWidgets.Child<Label>(branch, "Episode", l =>
        {
            l.Depth = 7; l.FontSize = 22; l.Color = UIWidgets.kPAPER; l.Effect = LabelEffect.Outline; l.EffectColor = UIWidgets.kDIM;
            l.Transform.LocalPosition = new Vector3(0, 4, 0);
        });

        // Default and exit buttons share this look, and it is the one style here that names its
        // effect explicitly.
        var ink = new LabelStyle { m_LabelTextColor = UIWidgets.kINK, m_LabelEffectColor = UIWidgets.kPAPER, m_LabelEffect = LabelEffect.None };
        slot.m_LabelStyleOfDefault = ink;
        slot.m_LabelStyleOfPay = new LabelStyle { m_LabelTextColor = Color.FromRgba(0x6a, 0x40, 0x10), m_LabelEffectColor = UIWidgets.kPAPER };
        slot.m_LabelStyleOfAd = new LabelStyle { m_LabelTextColor = Color.FromRgba(0x43, 0x2a, 0x6e), m_LabelEffectColor = UIWidgets.kPAPER };
        slot.m_LabelStyleOfCostume = new LabelStyle { m_LabelTextColor = Color.FromRgba(0x23, 0x36, 0x70), m_LabelEffectColor = UIWidgets.kPAPER };
        slot.m_LabelStyleOfExit = ink;
        // Applied after the kind's own style, so a taken choice fades whatever its kind.
        slot.m_LabelStyleOfComplete = new LabelStyle { m_LabelTextColor = UIWidgets.kINK with { A = 0.55f }, m_LabelEffectColor = UIWidgets.kPAPER };
        // UpdateUI does not touch the two hint groups, so they must start hidden. The other groups
        // can stay active here, because UpdateSlotType and UpdateComplete set them whenever a
        // choice is shown.
        increase.SetActive(false);
        branch.SetActive(false);
        return root;
    }
}
