/*
 * Builds the chapter map's object tree in code and hands each widget to the UIChapter field that
 * later drives it. BuildTemplate creates the root, backdrop and scrolling content root, then calls
 * the header, gauge and drop-down builders, which also connect touches to the map's handlers.
 * Header and gauge hang on the root, not on the content, so they stay put while the map scrolls.
 * The layout constants are tied together: the header height also places the drop-down, and the
 * gauge width also places its fill and spots.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIChapter
{
    // Above the lobby and its navigation bar, below the currency bar raised in front of it.
    public const int kPANEL_DEPTH = 50;
    /// <summary>
    /// Five above the map's own panel, so the open list lies over the header and spots although its
    /// widgets use depths of just 1 to 5.
    /// </summary>
    public const int kDROPDOWN_PANEL_DEPTH = 55;
    /// <summary>
    /// The drop-down's clip and list are measured from this height too, so moving the header moves
    /// them along.
    /// </summary>
    public const float kHEADER_Y = 476;
    /// <summary>
    /// The 170-high plate centred here spans y -633 to -463, just inside the bottom edge (-640) of
    /// the 1280-high background.
    /// </summary>
    public const float kGAUGE_Y = -548;

    /// <summary>The chapters of the drop-down, in story order.</summary>
    public static readonly kCHAPTER[] kDROPDOWN_CHAPTERS =
        [kCHAPTER.Chapter1, kCHAPTER.Chapter2, kCHAPTER.Torvik, kCHAPTER.Mirande, kCHAPTER.Dolvere, kCHAPTER.Isko, kCHAPTER.Hidden];

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_CHAPTER, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIChapter");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var map = root.AddComponent<UIChapter>();

        map.m_TextureOfBG = UIWidgets.Child<TextureWidget>(root, "BG", t => { t.Width = 720; t.Height = 1280; t.Depth = 0; });
        UIWidgets.Child<Sprite>(root, "Veil", s => { s.Width = 720; s.Height = 1280; s.Color = Palette.Night with { A = 0.55f }; s.Depth = 1; });

        var content = UIWidgets.Group(root, "Content");
        map.m_RootOfChapterSlot = content;
        map.m_TextureOfMap = UIWidgets.Child<TextureWidget>(content, "MapArt", t =>
        {
            // The art is a child of the content, so it scrolls with the spots. It spans y -1105 to
            // 1495 there; at the scroll start of -820 its top edge is at 675, still above the
            // screen's upper edge at 640.
            t.Width = kMAP_WIDTH; t.Height = kMAP_HEIGHT; t.Depth = 2;
            t.Transform.LocalPosition = new Vector3(0, kMAP_CENTER_Y, 0);
        });

        BuildHeader(root, map);
        BuildGauge(root, map);
        BuildDropdown(root, map);
        return root;
    }

    /// <summary>The map art's centre in the content root: it spans the map's whole drag range.</summary>
    public const float kMAP_CENTER_Y = 195;

    private static void BuildHeader(SceneObject root, UIChapter map)
    {
        var header = UIWidgets.Group(root, "Header");
        header.Transform.LocalPosition = new Vector3(0, kHEADER_Y, 0);
        // A soft band of dusk behind the buttons so they read over any part of the map.
        ChapterArt.Child(header, "Band", "chapter_header", 720, 150, 40, 0, 10);

        var back = ChapterArt.Child(header, "Back", "chapter_back", 84, 84, 44, -300, 0);
        ChapterArt.Touch(back.SceneObject, map.OnEscapeEvent).SceneObject.AddComponent<ButtonMotion>();

        var button = ChapterArt.Child(header, "Dropdown", "chapter_tab", 360, 88, 42, 0, 0);
        button.Type = SpriteType.Sliced;
        ChapterArt.Touch(button.SceneObject, map.OnTouchChapter).SceneObject.AddComponent<ButtonMotion>();
        map.m_LabelOfChapter = ChapterArt.Text(button.SceneObject, "Chapter", 22, ChapterArt.kAMBER, 44, -20, 16);
        map.m_LabelOfChapterTitle = ChapterArt.Text(button.SceneObject, "Title", 30, ChapterArt.kPAPER, 44, -20, -14);
        ChapterArt.Child(button.SceneObject, "Caret", "chapter_caret", 30, 20, 44, 148, 0);
        map.m_RootOfRedDot = UIWidgets.Child<Sprite>(button.SceneObject, "RedDot", s =>
        {
            UIWidgets.Art(s, "red_dot", Palette.Rose, false);
            s.Width = 26; s.Height = 26; s.Depth = 45;
            s.Transform.LocalPosition = new Vector3(168, 32, 0);
        }).SceneObject;
        // Dark until RefreshDropdownSlot finds a reward waiting in the shown chapter.
        map.m_RootOfRedDot.SetActive(false);
    }

    private static void BuildGauge(SceneObject root, UIChapter map)
    {
        var bar = UIWidgets.Group(root, "RewardBar");
        bar.Transform.LocalPosition = new Vector3(0, kGAUGE_Y, 0);
        map.m_RootOfChapterRewardBar = bar;
        var plate = ChapterArt.Child(bar, "Plate", "chapter_gauge_plate", 700, 170, 40);
        plate.Type = SpriteType.Sliced;
        // The whole plate is the touch target, not just the bar; the touch is passed on to the
        // gauge.
        ChapterArt.Touch(plate.SceneObject, map.OnTouchChapterReward);
        ChapterArt.BundleText(bar, "Title", 1355, 22, ChapterArt.kAMBER, 44, -262, 52);

        var gauge = bar.AddComponent<UIStoryProgressGauge>();
        map.m_ChapterRewardBar = gauge;
        UIWidgets.Child<Sprite>(bar, "Track", s =>
        {
            UIWidgets.Art(s, "progress_bg", Palette.Dusk);
            s.Width = kGAUGE_WIDTH + 12; s.Height = 26; s.Depth = 42;
            s.Transform.LocalPosition = new Vector3(kGAUGE_X, -18, 0);
        });
        gauge.m_SpriteOfFill = UIWidgets.Child<Sprite>(bar, "Fill", s =>
        {
            UIWidgets.Art(s, "progress_fill", ChapterArt.kAMBER, false);
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal;
            s.Width = kGAUGE_WIDTH; s.Height = 16; s.Depth = 43;
            // The pivot is on the left edge, so the position below is the bar's left end: -12 -
            // 235 = -247. The track is centred and 12 wider, which leaves a rim of 6 at each end.
            s.Pivot = new Vector2(0, 0.5f);
            s.Transform.LocalPosition = new Vector3(kGAUGE_X - kGAUGE_WIDTH / 2, -18, 0);
        });
        gauge.m_LabelOfProgress = ChapterArt.Text(bar, "Progress", 30, ChapterArt.kPAPER, 44, 296, -18);
        var spots = UIWidgets.Group(bar, "Spots");
        // The spots' origin is the fill's left end, so a spot at local x 235 stands over the
        // middle of the 470-wide bar.
        spots.Transform.LocalPosition = new Vector3(kGAUGE_X - kGAUGE_WIDTH / 2, -18, 0);
        gauge.m_RootOfSpot = spots.Transform;
    }

    public const float kGAUGE_WIDTH = 470;
    public const float kGAUGE_X = -12;

    private static void BuildDropdown(SceneObject root, UIChapter map)
    {
        // The list slides down from behind the header; the clip hides it while it is up.
        var clip = UIWidgets.Group(root, "DropdownClip");
        var panel = clip.AddComponent<Panel>();
        panel.Depth = kDROPDOWN_PANEL_DEPTH;
        // The clip is centred at y -18 and 900 high, so its top edge is at 432, exactly the lower
        // edge of the 88-high drop-down button.
        panel.SetClip(720, 900, 0, kHEADER_Y - 44 - 450, PanelClipping.Hard);
        var list = UIWidgets.Group(clip, "List");
        list.Transform.LocalPosition = kDROPDOWN_CLOSE_POS;
        map.m_RootOfDropdownList = list;
        // Seven chapters give 7 * 92 + 40 = 684, the 40 being a margin of 20 above and below the
        // entries. With its top at 416 the sheet reaches down to -268; the closed offset of 820
        // lifts that bottom edge to 552, clear of the clip's top at 432.
        var sheetHeight = kDROPDOWN_CHAPTERS.Length * kENTRY_HEIGHT + 40;
        var top = kHEADER_Y - 60;
        var sheet = ChapterArt.Child(list, "Sheet", "chapter_sheet", 420, sheetHeight, 1, 0, top - sheetHeight / 2);
        sheet.Type = SpriteType.Sliced;
        WidgetCollider.AddTo(sheet.SceneObject);
        for (var i = 0; i < kDROPDOWN_CHAPTERS.Length; i++)
        {
            var chapter = kDROPDOWN_CHAPTERS[i];
            var entry = UIWidgets.Group(list, "Entry_" + (int)chapter);
            // The first entry's centre is at 416 - 20 - 46 = 350 and each next one is 92 lower, so
            // the seventh is at -202.
            entry.Transform.LocalPosition = new Vector3(0, top - 20 - kENTRY_HEIGHT / 2 - i * kENTRY_HEIGHT, 0);
            var slot = entry.AddComponent<UIChapterChangeSlot>();
            // The type has to be set here: the entry derives its chapter number, name and lock
            // state from it.
            slot.m_Type = chapter;
            var c = entry.AddComponent<WidgetCollider>();
            // Six less than the spacing, which leaves a gap between neighbouring entries so that
            // one touch can't hit two.
            c.Size = new Vector2(390, kENTRY_HEIGHT - 6);
            c.Depth = 5;
            entry.AddComponent<Button>().Clicked += slot.OnTouchSlot;
            slot.m_RootOfSelect = ChapterArt.Child(entry, "Select", "chapter_entry_on", 390, kENTRY_HEIGHT - 8, 2).SceneObject;
            slot.m_RootOfDeselect = ChapterArt.Child(entry, "Deselect", "chapter_entry_off", 390, kENTRY_HEIGHT - 8, 2).SceneObject;
            slot.m_LabelOfChapter = ChapterArt.Text(entry, "Chapter", 20, ChapterArt.kAMBER, 4, -60, 14);
            slot.m_LabelOfTitle = ChapterArt.Text(entry, "Title", 28, ChapterArt.kPAPER, 4, -60, -14);
            slot.m_RootOfLock = ChapterArt.Child(entry, "Lock", "chapter_lock", 40, 48, 4, 150, 0).SceneObject;
            slot.m_RootOfRedDot = UIWidgets.Child<Sprite>(entry, "RedDot", s =>
            {
                UIWidgets.Art(s, "red_dot", Palette.Rose, false);
                s.Width = 24; s.Height = 24; s.Depth = 5;
                s.Transform.LocalPosition = new Vector3(170, 24, 0);
            }).SceneObject;
            slot.m_RootOfRedDot.SetActive(false);
            // The map refreshes entries through this list; one left out would never get its texts
            // or marks.
            map.m_ListOfChapterChangeSlot.Add(slot);
        }
    }

    public const float kENTRY_HEIGHT = 92;
}
