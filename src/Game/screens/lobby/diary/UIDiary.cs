/*
 * Drives the lobby's diary page, which shows one of three views at a time: a lead's profile with
 * pictures, the story's cut scenes, or the notes. Initialization creates the pools, then builds
 * the tabs and note cells; later changes come in through Notify and the touch handlers.
 * m_CharacterIndex names the current view, by a lead's index or by kSTORY_INDEX or kNOTE_INDEX,
 * and has to be set before the update methods that read it. The picture grid and the story grids
 * share m_ListOfDiarySlot, so filling one first gives up the cells of the other.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The diary page of the lobby's strip: a tab per lead (profile and pictures), the story's cut scenes by kind, and the notes.</summary>
public partial class UIDiary : UILobbyPage
{
    public enum kNOTIFY { Refresh = 0, RevertTab = 1, UpdateIllust = 2, UpdateRedDot = 3, UpdateNote = 4, ActiveObject = 5, UnActiveObject = 6 }

    /// <summary>
    /// These two stand in m_CharacterIndex where a lead's index would, which is how
    /// UpdateIllustSlot knows that no lead's pictures are wanted.
    /// </summary>
    public const int kSTORY_INDEX = 6;
    public const int kNOTE_INDEX = 7;

    public Transform? m_GridOfProfileTab;
    public SceneObject? m_RootOfProfile;
    public SceneObject? m_RootOfNote;
    public SceneObject? m_RootOfStory;
    public List<Grid> m_ListOfGrid = new();
    /// <summary>The heading over each story grid, in the grids' order.</summary>
    public List<Label> m_ListOfGridTitle = new();
    public TextureWidget? m_SpriteOfProfile;
    public TextureWidget? m_TextureOfProfileCostume;
    public Label? m_LabelOfComment;
    public Label? m_LabelOfName;
    public Label? m_LabelOfNobility;
    public Label? m_LabelOfHeight;
    public Grid? m_GridOfIllust;
    public ScrollView? m_ScrollOfIllust;
    /// <summary>
    /// InitTab switches this lead's tab on, so that the Refresh at its end finds an active tab to
    /// show.
    /// </summary>
    public int m_DefaultEnableCharacter = (int)kCHARACTER.Char2;
    public ScrollView? m_ScrollViewOfStory;
    public SceneObject? m_RootOfStoryRedDot;
    public Grid? m_GridOfNote;
    public ScrollView? m_ScrollViewOfNote;
    public SceneObject? m_RootOfNoteRedDot;
    public SceneObject? m_RootOfStoryTabOn;
    public SceneObject? m_RootOfNoteTabOn;
    public DiaryProfileData m_Character2Profile = new();
    public DiaryProfileData m_Character3Profile = new();
    public DiaryProfileData m_Character4Profile = new();
    public DiaryProfileData m_Character5Profile = new();

    /// <summary>
    /// Stays 0 until Refresh finds an active tab or the story or note tab is touched;
    /// UpdateIllustSlot builds nothing for 0.
    /// </summary>
    public int m_CharacterIndex;
    public List<UIDiaryTab> m_ListOfTab = new();
    public List<UINoteSlot> m_ListOfNoteSlot = new();
    /// <summary>
    /// Holds either a lead's pictures or the cut scenes of all the story grids, whichever was built
    /// last.
    /// </summary>
    public List<UIDiarySlot> m_ListOfDiarySlot = new();

    // Space a story grid's heading takes above its cells, and the gap between two grids.
    private const float kGRID_TITLE_HEIGHT = 64f;
    private const float kGRID_GAP = 24f;
    // The top of the story's scrolled area, where the first heading sits.
    private const float kSTORY_TOP = 402f;

    public override void Initialization()
    {
        // The page is never the top layer and never hears the back key (the lobby's navigation does).
        IsEscapeEvent = false;
        IsTopCheckable = false;
        // The pools come first because the Init methods pop from them. The UIDiarySlot pool is
        // needed as early as InitTab, which ends in Refresh and so fills the picture grid.
        PoolManager.Instance.Create<UIDiaryTab>(Constants.kPREFAB_UI_DIARY_TAB, 4);
        PoolManager.Instance.Create<UINoteSlot>(Constants.kPREFAB_UI_NOTE_SLOT, 1);
        PoolManager.Instance.Create<UIDiarySlot>(Constants.kPREFAB_UI_DIARY_SLOT, 10);
        InitTab();
        InitNoteSlot();
        // Runs after InitNoteSlot because it walks the note cells; before that the list is empty.
        UpdateRedDot();
    }

    public override void DisposeObject()
    {
        var gm = GameManager.Instance;
        gm.DisposeObjectList(m_ListOfTab);
        gm.DisposeObjectList(m_ListOfNoteSlot);
        gm.DisposeObjectList(m_ListOfDiarySlot);
        base.DisposeObject();
    }

    public override void Notify(Enum value)
    {
        // Values of any other enum type are ignored.
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.Refresh: Refresh(); break;
            case kNOTIFY.RevertTab: RevertTab(); break;
            // The order matters, as both calls refill the same list. With a lead shown, the second
            // call replaces the cut scenes with that lead's pictures; on the story or note view it
            // returns at once and the cut scenes stay.
            case kNOTIFY.UpdateIllust: UpdateCutSceneSlot(); UpdateIllustSlot(); break;
            case kNOTIFY.UpdateRedDot: UpdateRedDot(); break;
            case kNOTIFY.UpdateNote: UpdateNoteUI(); break;
            case kNOTIFY.ActiveObject: CacheGameObject.SetActive(true); break;
            case kNOTIFY.UnActiveObject: CacheGameObject.SetActive(false); break;
        }
    }

    public void InitTab()
    {
        foreach (var row in TableManager.Instance.GetCharacterDatas())
        {
            // Only the four leads have a diary of their own.
            if (row.INDEX < (int)kCHARACTER.Char2 || row.INDEX > (int)kCHARACTER.Char5) continue;
            var tab = PoolManager.Instance.Pop<UIDiaryTab>(m_GridOfProfileTab);
            // A row whose tab can't be popped is left out, and the rest are still built.
            if (tab == null) continue;
            // Moving each tab to the end keeps the children in table order, whatever place a
            // reused one held.
            tab.CacheTransform.SetAsLastSibling();
            tab.UpdateUI(row.INDEX);
            tab.UpdateToggle(row.INDEX == m_DefaultEnableCharacter);
            m_ListOfTab.Add(tab);
        }
        m_GridOfProfileTab?.SceneObject.GetComponent<Grid>()?.Reposition();
        // Shows the default lead at once. The note cells don't exist yet at this point, so the
        // UpdateNoteUI inside has nothing to walk.
        Refresh();
    }

    public void InitNoteSlot()
    {
        // The note cells are built once and kept; later changes go through UpdateNoteUI and
        // UpdateRedDot, which work on the existing cells.
        if (m_ListOfNoteSlot.Count > 0) return;
        foreach (var row in TableManager.Instance.GetNoteData())
        {
            var cell = PoolManager.Instance.Pop<UINoteSlot>(m_GridOfNote?.Transform);
            if (cell == null) continue;
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateUI(row);
            cell.Show();
            m_ListOfNoteSlot.Add(cell);
        }
        ResetNoteScroll();
    }

    /// <summary>
    /// Switches the page to the lead whose tab is active. When no tab reports itself active, the
    /// current view is left alone.
    /// </summary>
    public void Refresh()
    {
        var tab = m_ListOfTab.Find(t => t.IsActiveTab());
        if (tab == null) return;
        // Skips the rebuild, and with it the scroll reset, when this lead is already on screen.
        // The profile root is checked as well, so a lead's view that has been hidden is still
        // brought back.
        if (tab.GetCharacterIndex() == m_CharacterIndex && m_RootOfProfile is { ActiveSelf: true }) return;
        m_RootOfProfile?.SetActive(true);
        m_RootOfNote?.SetActive(false);
        m_RootOfStory?.SetActive(false);
        m_RootOfStoryTabOn?.SetActive(false);
        m_RootOfNoteTabOn?.SetActive(false);
        // Set before the updates below, since UpdateProfile and UpdateIllustSlot take the lead
        // from this field rather than from a parameter.
        m_CharacterIndex = tab.GetCharacterIndex();
        UpdateProfile();
        UpdateIllustSlot();
        UpdateNoteUI();
        UpdateTabRedDot();
    }

    /// <summary>
    /// Switches the tab matching m_CharacterIndex back on; nothing happens when no tab carries that
    /// index.
    /// </summary>
    public void RevertTab() => m_ListOfTab.Find(t => t.GetCharacterIndex() == m_CharacterIndex)?.UpdateToggle(true);

    public void OnTouchStoryTab()
    {
        SoundManager.Instance.PlayEffect(kSFX.GALLERY, 1f);
        m_RootOfStory?.SetActive(true);
        m_RootOfNote?.SetActive(false);
        m_RootOfProfile?.SetActive(false);
        m_RootOfStoryTabOn?.SetActive(true);
        m_RootOfNoteTabOn?.SetActive(false);
        // Replaces the lead's index, so a later UpdateIllust notification rebuilds the cut scenes
        // without putting a lead's pictures over them.
        m_CharacterIndex = kSTORY_INDEX;
        UpdateCutSceneSlot();
        // Story and notes are not in m_ListOfTab, so the lead tabs are switched off by hand here.
        UpdateToggleForAllTab(false);
        m_ScrollViewOfStory?.ResetPosition();
    }

    public void OnTouchNoteTab()
    {
        SoundManager.Instance.PlayEffect(kSFX.GALLERY, 1f);
        m_RootOfNote?.SetActive(true);
        m_RootOfStory?.SetActive(false);
        m_RootOfProfile?.SetActive(false);
        m_RootOfStoryTabOn?.SetActive(false);
        m_RootOfNoteTabOn?.SetActive(true);
        // Leaves the lead's index behind, so UpdateIllustSlot does nothing while the notes are
        // open.
        m_CharacterIndex = kNOTE_INDEX;
        UpdateNoteUI();
        ResetNoteScroll();
        UpdateToggleForAllTab(false);
    }

    public void UpdateToggleForAllTab(bool isToggleActive)
    {
        foreach (var tab in m_ListOfTab) tab.UpdateToggle(isToggleActive);
    }

    /// <summary>
    /// Gives null for any index but the four leads, and UpdateProfile then blanks the comment,
    /// nobility and height texts.
    /// </summary>
    public DiaryProfileData? GetProfile(int character) => character switch
    {
        (int)kCHARACTER.Char2 => m_Character2Profile,
        (int)kCHARACTER.Char3 => m_Character3Profile,
        (int)kCHARACTER.Char4 => m_Character4Profile,
        (int)kCHARACTER.Char5 => m_Character5Profile,
        _ => null,
    };

    public void UpdateProfile()
    {
        // The lead's figure in the costume worn (the everyday one when none is worn), body and costume layered.
        var worn = DataManager.Instance.GetCostumeCharacterData(m_CharacterIndex)?.COSTUME ?? 0;
        // A missing costume record and a record with costume 0 both arrive here as 0. The everyday
        // code is built from the index: 2 gives 4201 and 3 gives 4301.
        if (worn == 0) worn = 4001 + 100 * m_CharacterIndex;
        if (m_SpriteOfProfile != null)
            m_SpriteOfProfile.Texture = LoadCharacter(string.Format(System.Globalization.CultureInfo.InvariantCulture, UICharacterSlot.kFORMAT_PATH_BODY, m_CharacterIndex, 0));
        if (m_TextureOfProfileCostume != null)
            m_TextureOfProfileCostume.Texture = LoadCharacter(string.Format(System.Globalization.CultureInfo.InvariantCulture, UICharacterSlot.kFORMAT_PATH_COSTUME, m_CharacterIndex, 0, worn));
        var profile = GetProfile(m_CharacterIndex);
        var text = TextManager.Instance;
        // A character without a profile record still shows a name: the character's own text.
        if (m_LabelOfName != null) m_LabelOfName.Text = text.GetBundleText(profile?.TextOfName ?? m_CharacterIndex);
        if (m_LabelOfComment != null) m_LabelOfComment.Text = profile == null ? "" : text.GetBundleText(profile.TextOfComment);
        if (m_LabelOfNobility != null) m_LabelOfNobility.Text = profile == null ? "" : text.GetBundleText(profile.TextOfNobility);
        if (m_LabelOfHeight != null) m_LabelOfHeight.Text = profile == null ? "" : text.GetBundleText(profile.TextOfHeight);
    }

    private static Texture2D? LoadCharacter(string path) => ResourceManager.Instance.LoadBundle<Texture2D>(kBUNDLE.Character, path, ".png");

    public static List<GalleryData> SortByDiaryOrder(IEnumerable<GalleryData> rows)
    {
        // A copy: the table's own list keeps its order for everyone else.
        var list = rows.ToList();
        // The comparison is strict, so it answers false for two rows with the same DIARY_ORDER.
        list.MergeSort((l, r) => l.DIARY_ORDER > r.DIARY_ORDER);
        return list;
    }

    /// <summary>
    /// Rebuilds the current lead's picture grid from the gallery table and scrolls it back to its
    /// start.
    /// </summary>
    public void UpdateIllustSlot()
    {
        // The story and note views have no lead's pictures, and 0 means no view has been chosen.
        // Returning before the disposal below also keeps the cut scenes that UpdateCutSceneSlot
        // may just have built.
        if (m_CharacterIndex is kSTORY_INDEX or kNOTE_INDEX or 0) return;
        GameManager.Instance.DisposeObjectList(m_ListOfDiarySlot);
        foreach (var row in SortByDiaryOrder(TableManager.Instance.GetGalleryData(m_CharacterIndex)))
        {
            var cell = PoolManager.Instance.Pop<UIDiarySlot>(m_GridOfIllust?.Transform);
            if (cell == null) continue;
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateUI(row);
            m_ListOfDiarySlot.Add(cell);
        }
        m_GridOfIllust?.Reposition();
        m_ScrollOfIllust?.ResetPosition();
    }

    /// <summary>
    /// Rebuilds the story view: one grid for each replay kind that has rows, stacked downwards with
    /// y as the running top edge. The rows are those listed under the Player character.
    /// </summary>
    public void UpdateCutSceneSlot()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfDiarySlot);
        var rows = TableManager.Instance.GetGalleryData((int)kCHARACTER.Player);
        var gridIndex = 0;
        var y = kSTORY_TOP;
        // All grids and headings are hidden first, because only those filled below are shown again
        // and there may be fewer than last time.
        foreach (var grid in m_ListOfGrid) grid.SceneObject.SetActive(false);
        foreach (var title in m_ListOfGridTitle) title.SceneObject.SetActive(false);
        foreach (kREPLAY_TYPE kind in Enum.GetValues<kREPLAY_TYPE>())
        {
            var selected = rows.FindAll(r => r.REPLAY.REPLAY_TYPE == kind);
            // An empty kind uses up no grid and leaves no gap, so gridIndex counts the grids
            // filled and not the kinds passed. Kinds beyond the last grid are not shown.
            if (selected.Count == 0 || gridIndex >= m_ListOfGrid.Count) continue;
            var grid = m_ListOfGrid[gridIndex];
            grid.SceneObject.SetActive(true);
            // This kind's cells alone, since m_ListOfDiarySlot mixes all kinds and the sizes below
            // concern one grid. They can be measured only after UpdateUI, which sets each
            // picture's size.
            var cells = new List<UIDiarySlot>();
            foreach (var row in SortByDiaryOrder(selected))
            {
                var cell = PoolManager.Instance.Pop<UIDiarySlot>(grid.Transform);
                if (cell == null) continue;
                cell.CacheTransform.SetAsLastSibling();
                cell.UpdateUI(row);
                m_ListOfDiarySlot.Add(cell);
                cells.Add(cell);
            }
            // Each kind's grid is as tall as its tallest picture, and stacks under the one before.
            var cellHeight = cells.Count == 0 ? 0 : cells.Max(c => c.GetSlotSize().Y) + UIDiarySlot.kCELL_GAP;
            // Must be set, like MaxPerLine, before Reposition lays the cells out. A picture 246
            // high gives 246 + 104 for the frame + 20 for the gap, so 370.
            grid.CellHeight = cellHeight;
            // Wide pictures take a line of their own; the others go two by two.
            var wide = cells.Exists(c => c.GetSlotSize().X > grid.CellWidth);
            grid.MaxPerLine = wide ? 1 : 2;
            // A single column is centred on 0. With two columns the grid starts half a cell to the
            // left, which puts the pair evenly around the middle.
            grid.Transform.LocalPosition = grid.Transform.LocalPosition with { X = wide ? 0 : -grid.CellWidth / 2 };
            // With fewer headings than grids the extra grids go without a title, though the
            // heading's space is still taken.
            if (gridIndex < m_ListOfGridTitle.Count)
            {
                var title = m_ListOfGridTitle[gridIndex];
                title.SceneObject.SetActive(true);
                title.Text = TextManager.Instance.GetBundleText(UIDiarySlot.ReplayTitleCode(kind));
                title.Transform.LocalPosition = title.Transform.LocalPosition with { Y = y - kGRID_TITLE_HEIGHT / 2 };
            }
            y -= kGRID_TITLE_HEIGHT;
            // Rounds up to whole lines: three cells at two a line give (3 + 2 - 1) / 2 = 2, and no
            // cells give 0. The Math.Max keeps the divisor from being 0.
            var lines = (cells.Count + Math.Max(1, grid.MaxPerLine) - 1) / Math.Max(1, grid.MaxPerLine);
            // The grid's position is the centre of its first line, hence half a cell below y. For
            // the first grid y is 402 - 64 = 338, so cells of 370 put it at 153.
            grid.Transform.LocalPosition = grid.Transform.LocalPosition with { Y = y - cellHeight / 2 };
            grid.Reposition();
            // Carries y to the next heading's top: from 338, two lines of 370 and the gap of 24
            // lead to -426.
            y -= lines * cellHeight + kGRID_GAP;
            gridIndex++;
        }
    }

    public void UpdateNoteUI()
    {
        foreach (var cell in m_ListOfNoteSlot) cell.UpdateUI();
    }

    public void ResetNoteScroll()
    {
        // The cells are laid out before the scroll is reset, so that it works from their new
        // places.
        m_GridOfNote?.Reposition();
        m_ScrollViewOfNote?.ResetPosition();
    }

    /// <summary>
    /// Refreshes the marks on the existing cells and tabs without rebuilding anything. For picture
    /// cells UpdateState also renews the lock.
    /// </summary>
    public void UpdateRedDot()
    {
        foreach (var cell in m_ListOfNoteSlot) cell.UpdateRedDot();
        foreach (var cell in m_ListOfDiarySlot) cell.UpdateState();
        UpdateTabRedDot();
    }

    public void UpdateTabRedDot()
    {
        foreach (var tab in m_ListOfTab) tab.UpdateRedDot();
        // Without user data the story and note dots keep the state they had.
        if (DataManager.Instance.UserData == null) return;
        m_RootOfStoryRedDot?.SetActive(DataManager.Instance.IsAnyNotObtainCutScene());
        m_RootOfNoteRedDot?.SetActive(DataManager.Instance.IsAnyNotObtainNote());
    }
}
