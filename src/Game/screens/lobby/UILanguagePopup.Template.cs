/*
 * Registers the factory for the language popup: a window, a grid left empty for the component to
 * fill with slots, and a confirm button.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.SettingWidgets;

namespace Quillmere.Game;

public partial class UILanguagePopup
{
    public const int kPANEL_DEPTH = 400;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SETTING_LANGUAGEPOPUP, () =>
    {
        var root = new SceneObject("UILanguagePopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UILanguagePopup>();
        Window(root, 600, 540, 8330, popup.OnEscapeEvent);
        var grid = UIWidgets.Group(root, "Grid");
        grid.Transform.LocalPosition = new Vector3(0, 100, 0);
        popup.m_GridOfSlot = grid.AddComponent<Grid>();
        popup.m_GridOfSlot.MaxPerLine = 1;
        // Rows step down from y 100, so two sit at 100 and -4. A third cell would reach -160, past
        // the confirm button's top at -138.
        popup.m_GridOfSlot.CellHeight = 104;
        Button(root, "Confirm", 1000, kLOOK.Confirm, new Vector2(0, -180), new Vector2(300, 84), popup.OnTouchConfirm);
        return root;
    });
}
