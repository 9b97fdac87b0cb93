/*
 * Fills a clipped scroll view with one pooled slot per age and opens it near the age already
 * chosen. The factory builds the window, scroll view and grid, Initialization makes sure the slot
 * pool exists, and the opener then calls UpdateUI with its callback and current age. Slots go back
 * through DisposeObjectList on a refill and on disposal.
 */
using System.Numerics;
using Quillmere.Engine;
using static Quillmere.Game.SettingWidgets;

namespace Quillmere.Game;

/// <summary>The scrolling list of ages 1 to 99 the privacy popup takes the age from; a touch picks and closes.</summary>
public class UIAgePopup : WLayer
{
    public const int kPANEL_DEPTH = 950;
    public const int kAGE_MAX = 99;
    /// <summary>Where the list opens before any choice: around the early teens.</summary>
    public const float kDEFAULT_SCROLL = 0.13f;

    public ScrollView? m_ScrollViewOfAge;
    public Grid? m_GridOfAge;
    public List<UIAgeSlot> m_ListOfAgeSlot = new();

    /// <summary>The vertical drag amount the list was opened at (0 top, 1 bottom).</summary>
    public float ScrollAmount { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        // The pool outlives a single popup, so it is created only when missing.
        if (!PoolManager.Instance.HasKey<UIAgeSlot>()) PoolManager.Instance.Create<UIAgeSlot>(Constants.kPREFAB_UI_COMMON_AGE_SLOT, 1);
    }

    public void UpdateUI(Action<int> callback, int age)
    {
        // Hands back the slots of an earlier call first, so calling again does not double the
        // list.
        GameManager.Instance.DisposeObjectList(m_ListOfAgeSlot);
        for (var a = 1; a <= kAGE_MAX; a++)
        {
            var slot = PoolManager.Instance.Pop<UIAgeSlot>(m_GridOfAge?.Transform);
            // A missing slot is skipped, and the content height below counts just the slots really
            // added.
            if (slot == null) continue;
            slot.UpdateUI(a, callback);
            m_ListOfAgeSlot.Add(slot);
        }
        m_GridOfAge?.Reposition();
        // MoveRelative adds to the current position, so the view must return to the top before the
        // scroll below.
        m_ScrollViewOfAge?.ResetPosition();
        // Age 15 gives 0.14 and age 99 gives 0.98; zero or less means no choice yet and takes the
        // default.
        ScrollAmount = age > 0 ? (age - 1) / 100f : kDEFAULT_SCROLL;
        if (m_ScrollViewOfAge != null && m_GridOfAge != null)
        {
            var content = m_ListOfAgeSlot.Count * m_GridOfAge.CellHeight;
            var view = m_ScrollViewOfAge.Panel.ClipRegion.W;
            // Only the part that overflows the view can scroll: 99 rows of 76 make 7524, less a
            // view of 660 leaves 6864, and the default 0.13 moves about 892. Max keeps a short
            // list at the top.
            m_ScrollViewOfAge.MoveRelative(new Vector2(0, MathF.Max(0, content - view) * ScrollAmount));
        }
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIAgePopup>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfAgeSlot);
        base.DisposeObject();
    }

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_AGE, () =>
    {
        var root = new SceneObject("UIAgePopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIAgePopup>();
        Window(root, 500, 860, 8340, popup.OnEscapeEvent);
        var view = UIWidgets.Group(root, "Scroll");
        view.Transform.LocalPosition = new Vector3(0, -60, 0);
        var panel = view.AddComponent<Panel>();
        // One above the popup's own panel, so the list draws over the window.
        panel.Depth = kPANEL_DEPTH + 1;
        panel.SetClip(400, 660);
        panel.Softness = new Vector2(0, 20);
        popup.m_ScrollViewOfAge = view.AddComponent<ScrollView>();
        popup.m_ScrollViewOfAge.Movement = ScrollMovement.Vertical;
        var grid = UIWidgets.Group(view, "Grid");
        // Half the 660 view less half a 76 row is 292, which puts the first row's top at the
        // clip's edge. Change these numbers together.
        grid.Transform.LocalPosition = new Vector3(0, 292, 0);
        popup.m_GridOfAge = grid.AddComponent<Grid>();
        popup.m_GridOfAge.MaxPerLine = 1;
        popup.m_GridOfAge.CellHeight = 76;
        return root;
    });
}
