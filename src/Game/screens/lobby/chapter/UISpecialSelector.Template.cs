/*
 * Builds the picker's screen for a date or event spot and places its cards. The factory hangs
 * frame, texts, four character cards and the alone button on one root and keeps the parts that
 * change later in fields of the picker component. LayoutButtons has to run after the cards were
 * shown or hidden, because it counts only the active ones.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISpecialSelector
{
    public const int kPANEL_DEPTH = 800;
    private const float kCARD_W = 260, kCARD_H = 400, kCARD_GAP = 24;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ROOM_SPECIAL_SELECTOR, () =>
    {
        var root = new SceneObject("UISpecialSelector");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var picker = root.AddComponent<UISpecialSelector>();
        ChapterPopupFrame.Build(root, 640, 860, picker.OnEscapeEvent);
        ChapterArt.BundleText(root, "Title", 1351, 34, UIWidgets.kINK, 4, 0, 370);
        ChapterPopupFrame.Rule(root, 480, 332);
        var tip = ChapterArt.BundleText(root, "Tip", 1352, 24, Palette.Dusk, 4, 0, -330);
        picker.m_RootOfTip = tip.SceneObject;
        var cards = UIWidgets.Group(root, "Cards");
        foreach (var c in new[] { kCHARACTER.Char2, kCHARACTER.Char3, kCHARACTER.Char4, kCHARACTER.Char5 })
            picker.m_ListOfSpecialSelectorButton.Add(UISpecialSelectorButton.Build(cards, c, kCARD_W, kCARD_H));
        picker.m_RootOfAloneButton = ChapterPopupFrame.Button(root, "Alone", false, 1354, new Vector2(0, -350), 300, picker.OnTouchAlone, out _);
        return root;
    });

    /// <summary>Cards of the characters who have an episode here, side by side in rows of two, centred.</summary>
    private void LayoutButtons()
    {
        var shown = m_ListOfSpecialSelectorButton.FindAll(b => b.CacheGameObject.ActiveSelf);
        var rows = (shown.Count + 1) / 2;
        for (var i = 0; i < shown.Count; i++)
        {
            var row = i / 2;
            var inRow = Math.Min(2, shown.Count - row * 2);
            var col = i % 2;
            // Centres the row on x = 0: two cards 284 apart stand at -142 and 142, while the third
            // of three is alone in its row and gets 0.
            var x = (col - (inRow - 1) / 2f) * (kCARD_W + kCARD_GAP);
            // Two rows stand at 120 and -128: the step of 248 is the height of a card scaled to
            // 0.62.
            var y = rows == 1 ? 20 : 120 - row * (kCARD_H * 0.62f);
            shown[i].CacheTransform.LocalPosition = new Vector3(x, y, 0);
            shown[i].CacheTransform.LocalScale = rows == 1 ? Vector3.One : new Vector3(0.62f, 0.62f, 1);
        }
    }
}
