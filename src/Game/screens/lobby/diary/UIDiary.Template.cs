/*
 * Builds the diary page: a tab strip over one sheet, and three bodies that share the sheet's
 * place, for profile, story and notes. The factory wires the story and note tabs to the diary's
 * handlers and stores roots, grids and labels in its fields for the runtime code to fill.
 * BuildProfile makes the profile body, the one left active at the start. Scroll areas take a panel
 * one above the page, and the portrait window one above those.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDiary
{
    public const float kSTRIP_X = 1440;
    public const float kCELL_WIDTH = 326;
    public const int kTEXT_TITLE = 1305;
    public const int kTEXT_STORY_TAB = 1640;
    public const int kTEXT_NOTE_TAB = 1641;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_DIARY, () =>
    {
        var root = new SceneObject("UIDiary");
        root.AddComponent<Panel>().Depth = LobbyPageTemplate.kPANEL_DEPTH;
        var diary = root.AddComponent<UIDiary>();
        // The page is 720 wide, so 1440 puts it two page widths to the right of the strip's
        // origin.
        root.Transform.LocalPosition = new Vector3(kSTRIP_X, 0, 0);
        var bg = UIWidgets.Child<TextureWidget>(root, "Background", t => { t.Width = 720; t.Height = 1560; });
        SpriteManager.Instance.UpdateTextureBG(bg, "Mere_Night", true);
        // Set again after the picture is assigned, so the background covers the page whatever size
        // that call left.
        bg.Size = new Vector2(720, 1560);
        UIWidgets.Child<Sprite>(root, "Shade", s => { s.Width = 720; s.Height = 1560; s.Depth = 1; s.Color = Palette.Night with { A = 0.45f }; });

        var body = UIWidgets.Group(root, "Body");
        var plate = LobbyWidgets.Common(body, "Title", "popup_title", 300, 66, 5, new Vector2(0, 486), true);
        LobbyWidgets.Text(plate.SceneObject, "Label", kTEXT_TITLE, 32, Palette.Paper, 6, Vector2.Zero);

        // The tab strip: the four leads from the pool, then the story and the notes.
        var tabs = UIWidgets.Group(body, "Tabs");
        // The grid starts at -285 and steps by 114, so four lead tabs stand at -285, -171, -57 and
        // 57. The story and note tabs are placed by hand at the next two steps, 171 and 285; a
        // change of cell width must move them too.
        tabs.Transform.LocalPosition = new Vector3(-285, 398, 0);
        var tabGrid = tabs.AddComponent<Grid>();
        tabGrid.Arrangement = GridArrangement.Horizontal;
        tabGrid.CellWidth = 114; tabGrid.CellHeight = UIDiaryTab.kHEIGHT; tabGrid.MaxPerLine = 0;
        diary.m_GridOfProfileTab = tabs.Transform;
        var story = UIWidgets.Group(body, "StoryTab");
        story.Transform.LocalPosition = new Vector3(171, 398, 0);
        DiaryArt.TabFace(story, UIDiaryTab.kWIDTH, UIDiaryTab.kHEIGHT, diary.OnTouchStoryTab, out _, out var storyOn, out _, out diary.m_RootOfStoryRedDot, kTEXT_STORY_TAB);
        diary.m_RootOfStoryTabOn = storyOn?.SceneObject;
        var note = UIWidgets.Group(body, "NoteTab");
        note.Transform.LocalPosition = new Vector3(285, 398, 0);
        DiaryArt.TabFace(note, UIDiaryTab.kWIDTH, UIDiaryTab.kHEIGHT, diary.OnTouchNoteTab, out _, out var noteOn, out _, out diary.m_RootOfNoteRedDot, kTEXT_NOTE_TAB);
        diary.m_RootOfNoteTabOn = noteOn?.SceneObject;

        var sheet = LobbyWidgets.Common(body, "Sheet", "popup_bg", 672, 846, 3, new Vector2(0, -70), true);
        sheet.Alpha = 0.96f;

        BuildProfile(body, diary);
        diary.m_RootOfStory = UIWidgets.Group(body, "Story");
        var (storyScroll, firstGrid) = DiaryArt.ScrollGrid(diary.m_RootOfStory, "Scroll", new Vector2(0, -70), 652, 820, LobbyPageTemplate.kPANEL_DEPTH + 1,
            kCELL_WIDTH, 600, 2);
        diary.m_ScrollViewOfStory = storyScroll;
        // The scroll object itself; further grids and headings hang on it so that they scroll and
        // clip together with the first grid.
        var content = firstGrid.Transform.Parent!.SceneObject;
        firstGrid.SceneObject.Name = "Grid_1";
        // The area is 820 high, so its top is at 410 and 402 leaves a margin of 8. The x of -163
        // centres two columns of 326, which fill the width of 652.
        firstGrid.Transform.LocalPosition = new Vector3(-kCELL_WIDTH / 2, 402, 0);
        diary.m_ListOfGrid.Add(firstGrid);
        // One grid per kREPLAY_TYPE value. The first came with the scroll area, so the count
        // starts at 2; with three values this adds Grid_2 and Grid_3. Grid_i is entry i - 1 of the
        // list.
        for (var i = 2; i <= Enum.GetValues<kREPLAY_TYPE>().Length; i++)
        {
            var grid = UIWidgets.Group(content, "Grid_" + i).AddComponent<Grid>();
            grid.Arrangement = GridArrangement.Horizontal;
            grid.CellWidth = kCELL_WIDTH; grid.MaxPerLine = 2;
            grid.Transform.LocalPosition = new Vector3(-kCELL_WIDTH / 2, 402, 0);
            diary.m_ListOfGrid.Add(grid);
        }
        // Runs after the grids are complete, because it takes its count from their list. Heading
        // and grid of a section share the same index, and all start at the same height, so this
        // template does not stack the sections.
        for (var i = 1; i <= diary.m_ListOfGrid.Count; i++)
        {
            var heading = DiaryArt.Label(content, "Heading_" + i, 28, Palette.AmberDeep, 9, new Vector2(0, 402), 600);
            heading.Effect = LabelEffect.Shadow;
            heading.EffectColor = Palette.Paper;
            diary.m_ListOfGridTitle.Add(heading);
        }
        // Story and notes start hidden, which leaves the profile as the first view.
        diary.m_RootOfStory.SetActive(false);

        diary.m_RootOfNote = UIWidgets.Group(body, "Note");
        var (noteScroll, noteGrid) = DiaryArt.ScrollGrid(diary.m_RootOfNote, "Scroll", new Vector2(0, -70), 652, 820, LobbyPageTemplate.kPANEL_DEPTH + 1,
            620, UINoteSlot.kHEIGHT + 14, 1);
        diary.m_ScrollViewOfNote = noteScroll;
        diary.m_GridOfNote = noteGrid;
        diary.m_RootOfNote.SetActive(false);

        // Each lead has its own name code and three consecutive codes for nobility, height and
        // comment: 1660 to 1662 for the first, 1663 to 1665 for the next.
        diary.m_Character2Profile = new DiaryProfileData { TextOfName = 2, TextOfNobility = 1660, TextOfHeight = 1661, TextOfComment = 1662 };
        diary.m_Character3Profile = new DiaryProfileData { TextOfName = 3, TextOfNobility = 1663, TextOfHeight = 1664, TextOfComment = 1665 };
        diary.m_Character4Profile = new DiaryProfileData { TextOfName = 4, TextOfNobility = 1666, TextOfHeight = 1667, TextOfComment = 1668 };
        diary.m_Character5Profile = new DiaryProfileData { TextOfName = 5, TextOfNobility = 1669, TextOfHeight = 1670, TextOfComment = 1671 };
        return root;
    });

    /// <summary>
    /// Builds the profile body: a card with portrait and texts on top, and the scrolled
    /// illustrations below it. The changing widgets go into the diary's fields.
    /// </summary>
    private static void BuildProfile(SceneObject body, UIDiary diary)
    {
        var profile = diary.m_RootOfProfile = UIWidgets.Group(body, "Profile");
        var card = LobbyWidgets.Common(profile, "Card", "popup_bg", 636, 196, 4, new Vector2(0, 240), true);
        card.Color = Palette.PaperShade;
        // The lead's face: the standing figure seen through a small window.
        var window = UIWidgets.Group(profile, "Portrait");
        window.Transform.LocalPosition = new Vector3(-226, 240, 0);
        var clip = window.AddComponent<Panel>();
        clip.Depth = LobbyPageTemplate.kPANEL_DEPTH + 2;
        // Clips the tall figure to 164 by 172. The figure is 586 high and moved down by 190, so
        // with centred pivots the window shows the strip from 17 to 189 below its top edge.
        clip.SetClip(164, 172, 0, 0, PanelClipping.Soft);
        clip.Softness = new Vector2(6, 6);
        UIWidgets.Child<Sprite>(window, "Back", s => { s.Width = 164; s.Height = 172; s.Color = Palette.Dusk; });
        diary.m_SpriteOfProfile = UIWidgets.Child<TextureWidget>(window, "Face", t => { t.Width = 330; t.Height = 586; t.Depth = 1; t.Transform.LocalPosition = new Vector3(0, -190, 0); });
        // Same size and offset as the face and one depth above it, so the costume lies exactly
        // over the figure; change both together.
        diary.m_TextureOfProfileCostume = UIWidgets.Child<TextureWidget>(window, "Costume", t => { t.Width = 330; t.Height = 586; t.Depth = 2; t.Transform.LocalPosition = new Vector3(0, -190, 0); });
        LobbyWidgets.Common(profile, "Frame", "popup_shadow", 176, 184, 6, new Vector2(-226, 240), true).Color = Palette.Dusk with { A = 0.6f };

        // Makes a label whose left edge stays at x = -128, just right of the portrait frame, which
        // ends at -138. The fixed width makes longer text shrink instead of running off the card.
        Label Left(string name, int size, Color color, float y, float width = 420)
        {
            var l = DiaryArt.Label(profile, name, size, color, 7, new Vector2(-128, y), width);
            l.Pivot = new Vector2(0, 0.5f);
            l.Alignment = TextAlignment.Left;
            return l;
        }
        diary.m_LabelOfName = Left("Name", 36, Palette.Ink, 306);
        diary.m_LabelOfNobility = Left("Nobility", 24, Palette.AmberDeep, 266);
        diary.m_LabelOfHeight = Left("Height", 20, Palette.Dusk, 236);
        diary.m_LabelOfComment = DiaryArt.Paragraph(profile, "Comment", 22, Palette.Ink, 7, new Vector2(-128, 196), 420);
        // The pivot at the top left pins the first line at y = 196, so a longer comment grows
        // downwards and does not move up into the height line.
        diary.m_LabelOfComment.Pivot = new Vector2(0, 1);
        diary.m_LabelOfComment.Alignment = TextAlignment.Left;

        // The row height comes from the slot's own constants, so it follows a change of cell size.
        // The area reaches from 124, just under the card's edge at 142, down to -480, where the
        // story and note areas end as well.
        var (scroll, grid) = DiaryArt.ScrollGrid(profile, "Scroll", new Vector2(0, -178), 652, 604, LobbyPageTemplate.kPANEL_DEPTH + 1,
            kCELL_WIDTH, UIDiarySlot.kCUTSCENE_FULL_SIZE.Y + UIDiarySlot.kFRAME_PADDING.Y + UIDiarySlot.kCELL_GAP, 2);
        diary.m_ScrollOfIllust = scroll;
        diary.m_GridOfIllust = grid;
    }
}
