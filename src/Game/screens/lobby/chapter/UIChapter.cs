/*
 * Runs the chapter map screen: it fills a scrolling content root with pooled spots and lines for
 * one chapter and moves that root to scroll. Initialization and Show pick the chapter of the next
 * episode and pass it to UpdateChapterSlot, which rebuilds gauge, drop-down marks, art, spots and
 * lines and then sets the scroll; a touched drop-down entry reaches the same method through a
 * static event. The list of shown spots is shared state: lines, scroll limits and the search for
 * the current spot all read it. A dragging finger and an automatic slide both move the root, so
 * Update ignores touches while the slide runs.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The chapter map: one chapter at a time as a tall map of episode spots joined by lines, dragged up and down,
/// with the chapter's progress gauge, a drop-down of chapters and the lobby picture behind. It scrolls to the
/// spot of the player's next episode whenever it is shown.
/// </summary>
public partial class UIChapter : WLayer
{
    public enum kNOTIFY { EnterStory = 0, UpdateChapterReward = 1, ShowBranchPopup = 2, CheckEpisodeReward = 3, UpdateUI = 4 }

    /// <summary>
    /// High enough to lift the list's lowest edge past the top of its clip, so the closed list
    /// can't be seen.
    /// </summary>
    public static readonly Vector3 kDROPDOWN_CLOSE_POS = new(0, 820, 0);
    public static readonly Vector3 kDROPDOWN_OPEN_POS = new(0, 0, 0);
    /// <summary>
    /// The lowest y of the content root, used both as the resting place at the top of a chapter and
    /// as the lower drag limit. Later spots lie further down, so scrolling on through the story
    /// raises y from here.
    /// </summary>
    public const float kCHAPTER_SCROLL_START = -820;
    /// <summary>
    /// At the upper limit the last spot rests 450 below the screen's centre. With that spot at y
    /// -1000 the limit is -(-1000 + 450) = 550, and 550 - 1000 = -450.
    /// </summary>
    private const float kSCROLL_UPPER_MARGIN = 450;
    /// <summary>
    /// How long the routine runs, not how long the move seems to take, as the steps are uneven.
    /// </summary>
    private const float kDROPDOWN_SECONDS = 2f;
    private const float kSCROLL_SECONDS = 0.5f;

    public TextureWidget? m_TextureOfBG;
    public TextureWidget? m_TextureOfMap;
    public Label? m_LabelOfChapter;
    public Label? m_LabelOfChapterTitle;
    public SceneObject? m_RootOfRedDot;
    public SceneObject? m_RootOfChapterSlot;
    public SceneObject? m_RootOfDropdownList;
    public SceneObject? m_RootOfChapterRewardBar;
    public UIStoryProgressGauge? m_ChapterRewardBar;
    private float m_DragRatio = 1f;
    public List<UIChapterChangeSlot> m_ListOfChapterChangeSlot = new();

    /// <summary>
    /// Spots in table order without the refused ones. The last entry sets the upper scroll limit,
    /// so the table's last row should be the one furthest down.
    /// </summary>
    public List<UIChapterSlot> m_ListOfChapterSlot = new();
    public List<UIChapterLine> m_ListOfChapterLine = new();
    public int m_ChapterIndex;
    public bool m_IsOpenDropdown;
    public Vector2 m_StartTouchPos;
    /// <summary>
    /// True while the slide owns the content root; Update leaves touches alone until it is false
    /// again.
    /// </summary>
    private bool m_IsAutoScroll;
    private Coroutine? m_RoutineOfScroll;
    private Coroutine? m_RoutineOfDropdown;

    /// <summary>Divisor of the finger's movement while dragging; only a positive ratio is taken (zero would divide by zero).</summary>
    public float DragRatio
    {
        get => m_DragRatio;
        set
        {
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // refused too. An infinite ratio would turn each drag into no movement. A refused
            // value leaves the former ratio in place.
            if (!(value > 0) || float.IsInfinity(value))
            {
                WDebug.LogWarning($"chapter map drag ratio {value} refused: it must be positive");
                return;
            }
            m_DragRatio = value;
        }
    }

    public bool IsAutoScroll => m_IsAutoScroll;

    public override void Initialization()
    {
        base.Initialization();
        // The pools must exist before UpdateChapterSlot below takes spots and lines from them.
        PoolManager.Instance.Create<UIChapterSlot>(Constants.kPREFAB_UI_CHAPTER_SLOT, 10);
        PoolManager.Instance.Create<UIChapterLine>(Constants.kPREFAB_UI_CHAPTER_LINE, 20);
        ChapterArt.Apply(CacheGameObject);
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowTopBar);
        // Subscribed before the early return, so the removal in DisposeObject has its match even
        // when there is no next episode.
        UIChapterChangeSlot.ChapterChangedEvent += UpdateChapterSlot;
        var next = StoryManager.Instance.GetNextDirectionData();
        if (next == null) return;
        m_ChapterIndex = next.CHAPTER;
        SetScroll(kCHAPTER_SCROLL_START);
        // Has to come before UpdateChapterSlot: UpdateUI gives each entry its chapter number but
        // marks every unlocked one as selected, and the refresh inside UpdateChapterSlot then
        // leaves the mark on the shown chapter alone.
        UpdateChapterChangeSlot();
        UpdateChapterSlot(m_ChapterIndex);
        UpdateBG();
        ShowBranchPopup();
    }

    public override void Show()
    {
        base.Show();
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowTopBar);
        var next = StoryManager.Instance.GetNextDirectionData();
        // Without a next episode the map stays on the chapter it showed last.
        if (next != null) m_ChapterIndex = next.CHAPTER;
        UpdateChapterChangeSlot();
        UpdateChapterSlot(m_ChapterIndex);
        UpdateBG();
        ShowBranchPopup();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIChapter>();
    }

    public override void Notify(Enum value)
    {
        // Values of another enum type are ignored, so a notice meant for a different screen does
        // nothing here.
        if (value is not kNOTIFY n) return;
        switch (n)
        {
            case kNOTIFY.EnterStory: EnterStory(); break;
            case kNOTIFY.UpdateChapterReward: UpdateChapterReward(); break;
            case kNOTIFY.ShowBranchPopup: ShowBranchPopup(); break;
            case kNOTIFY.CheckEpisodeReward: break;
            // A full refresh: it also returns to the next episode's chapter if the player was
            // looking at another one.
            case kNOTIFY.UpdateUI: Show(); break;
        }
    }

    public override void DisposeObject()
    {
        // The event is static and outlives the screen; without this it would keep the disposed map
        // alive and go on calling it.
        UIChapterChangeSlot.ChapterChangedEvent -= UpdateChapterSlot;
        m_ChapterRewardBar?.DisposeObject();
        GameManager.Instance.DisposeObjectList(m_ListOfChapterSlot);
        GameManager.Instance.DisposeObjectList(m_ListOfChapterLine);
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.HideTopBar);
        base.DisposeObject();
    }

    // ---- one chapter ----

    /// <summary>Shows a chapter: its gauge, the drop-down's marks, its spots and lines, then the scroll to the next episode.</summary>
    public void UpdateChapterSlot(int chapter)
    {
        // OnTouchChapter toggles, so it is called just when the list is open; called on a closed
        // list it would open it.
        if (m_IsOpenDropdown) OnTouchChapter();
        // Set before the calls below, because the gauge, the map art and the lines read the field
        // rather than the parameter.
        m_ChapterIndex = chapter;
        UpdateChapterReward();
        // UpdateChapterReward refreshes the entries itself only for a chapter with a reward row;
        // this call covers the chapters without one.
        RefreshDropdownSlot(chapter);
        UpdateMapArt();
        GameManager.Instance.DisposeObjectList(m_ListOfChapterSlot);
        var root = m_RootOfChapterSlot?.Transform;
        foreach (var row in TableManager.Instance.GetStoryMapDatas(chapter))
        {
            var slot = PoolManager.Instance.Pop<UIChapterSlot>(root);
            if (slot == null) break;
            // A spot that refuses its row goes back and stays out of the list, so it starts no
            // lines and doesn't count for the scroll limits.
            if (!slot.UpdateUI(row))
            {
                slot.DisposeObject();
                continue;
            }
            m_ListOfChapterSlot.Add(slot);
        }
        // Needs the finished list of spots, since it draws lines for each spot in it.
        ConnectLine();
        var next = StoryManager.Instance.GetNextDirectionData();
        // Only the chapter with the next episode slides to a spot; any other opens at its top.
        if (next != null && next.CHAPTER == chapter) UpdateSlotScroll();
        else SetScroll(kCHAPTER_SCROLL_START);
    }

    public void UpdateChapterChangeSlot()
    {
        foreach (var slot in m_ListOfChapterChangeSlot) slot.UpdateUI();
    }

    public void RefreshDropdownSlot(int chapter)
    {
        // With no entries the header's texts and red dot stay as they are too.
        if (m_ListOfChapterChangeSlot.Count == 0) return;
        m_RootOfRedDot?.SetActive(DataManager.Instance.IsRewardableChapterReward(chapter));
        if (m_LabelOfChapter != null) m_LabelOfChapter.Text = UtilManagerExtension.GetChapterName((kCHAPTER)chapter, true);
        if (m_LabelOfChapterTitle != null) m_LabelOfChapterTitle.Text = ChapterTitle(chapter);
        foreach (var slot in m_ListOfChapterChangeSlot) slot.UpdateState(chapter);
    }

    /// <summary>The chapter's own name from the text table ("Arrival"); empty for a chapter without one.</summary>
    public static string ChapterTitle(int chapter) => TextManager.Instance.GetBundleText(kTEXT_CHAPTER_TITLE + chapter);

    /// <summary>
    /// The chapter number is added to this code, so chapter 3 reads text 1363; the codes that
    /// follow belong to the chapter titles.
    /// </summary>
    public const int kTEXT_CHAPTER_TITLE = 1360;

    public void UpdateChapterReward()
    {
        // Hidden first, so a chapter without a reward row doesn't keep the gauge of the one shown
        // before.
        m_RootOfChapterRewardBar?.SetActive(false);
        var row = TableManager.Instance.GetChapterRewardData(m_ChapterIndex);
        if (row == null || m_ChapterRewardBar == null) return;
        m_RootOfChapterRewardBar?.SetActive(true);
        m_ChapterRewardBar.UpdateUI(row);
        RefreshDropdownSlot(m_ChapterIndex);
    }

    /// <summary>The lobby's picture behind the map: the chosen illustration, else the lobby character's costume background.</summary>
    public void UpdateBG()
    {
        if (m_TextureOfBG == null) return;
        var user = DataManager.Instance.UserData;
        if (user == null) return;
        // Zero means no illustration is chosen. A chosen one that has no gallery row or no replay
        // falls through to the costume background.
        if (user.LOBBY_ILLUST != 0)
        {
            var row = TableManager.Instance.GetGalleryDataList().Find(g => g.ITEM_CODE == user.LOBBY_ILLUST);
            if (row?.REPLAY != null)
            {
                SpriteManager.Instance.UpdateIllustTexture(m_TextureOfBG, row.REPLAY.IMAGE_NAME, true, true);
                return;
            }
        }
        var path = DataManager.Instance.GetCostumeDataPath(user.LOBBY_CHARACTER_INDEX);
        SpriteManager.Instance.UpdateTextureBG(m_TextureOfBG, string.IsNullOrEmpty(path) ? DataManager.kLOBBY_BG_DEFAULT : path, true);
    }

    /// <summary>The chapter's painted map under its spots.</summary>
    private void UpdateMapArt()
    {
        if (m_TextureOfMap == null) return;
        SpriteManager.Instance.UpdateTexture(m_TextureOfMap, kBUNDLE.Lobby, string.Format(System.Globalization.CultureInfo.InvariantCulture, kMAP_TEXTURE, m_ChapterIndex), false);
        // Set again after the texture call, so the art keeps the size its centre and the scroll
        // range are worked out for.
        m_TextureOfMap.Width = kMAP_WIDTH;
        m_TextureOfMap.Height = kMAP_HEIGHT;
    }

    public const string kMAP_TEXTURE = "Textures/Lobby/ChapterMap_{0}";
    public const float kMAP_WIDTH = 720, kMAP_HEIGHT = 2600;

    // ---- popups waiting on the map ----

    public void ShowBranchPopup()
    {
        var branch = DataManager.Instance.UserStoryData?.BRANCH;
        // A waiting branch choice comes first and ends the method, so the reward popup is not
        // pushed on top of it in the same pass.
        if (branch != null && branch.SELECT_LOCATION != 0 && branch.IS_ACTIVE)
        {
            ChapterHooks.PushBranchPopup(StoryManager.Instance.GetDirectionData(branch.ENDING_INDEX));
            return;
        }
        CheckEpisodeReward();
    }

    public void CheckEpisodeReward()
    {
        if (DataManager.Instance.UserStoryData != null && DataManager.Instance.CanEarnEpisodeReward()) ChapterHooks.PushEpisodeRewardPopup();
    }

    // ---- lines ----

    /// <summary>Joins every spot to the spots it follows; a missing root or a spot without a place ends that spot's lines.</summary>
    public void ConnectLine()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfChapterLine);
        if (m_ListOfChapterSlot.Count == 0) return;
        var rows = TableManager.Instance.GetStoryMapDatas(m_ChapterIndex);
        var parent = m_RootOfChapterSlot?.Transform;
        foreach (var slot in m_ListOfChapterSlot)
        {
            // The spot's own row and its predecessors are both looked up among the rows of the
            // shown chapter.
            var row = rows.Find(r => r.INDEX == slot.Index);
            if (row == null) continue;
            foreach (var root in row.ROOT)
            {
                var other = rows.Find(r => r.INDEX == root.INDEX);
                if (other == null || row.POS == null || other.POS == null) break;
                Vector3 start, end;
                int extra;
                var sameType = row.MainDirectionData?.TYPE == other.MainDirectionData?.TYPE;
                // Spots at one height are joined centre to centre when they share a number or
                // differ in type. Two of the same type at y -300 with numbers 4 and 5 take the
                // other branch, from the later one's top to the earlier one's bottom.
                if (row.POS.Y == other.POS.Y && (row.NUMBER == other.NUMBER || !sameType))
                {
                    start = new Vector3(row.POS.X, row.POS.Y, 0);
                    end = new Vector3(other.POS.X, other.POS.Y, 0);
                    extra = 0;
                }
                else
                {
                    start = row.GetConnectPosition(StoryMapData.kDIRECTION.Top);
                    end = other.GetConnectPosition(StoryMapData.kDIRECTION.Bottom);
                    extra = 15;
                }
                var line = PoolManager.Instance.Pop<UIChapterLine>(parent);
                // An empty pool ends the work for all remaining spots, while a missing predecessor
                // ends it for one spot.
                if (line == null) return;
                line.UpdateUI(start, end, extra);
                m_ListOfChapterLine.Add(line);
            }
        }
    }

    // ---- drop-down ----

    /// <summary>The drop-down button: stops the auto-scroll and slides the list open or closed.</summary>
    public void OnTouchChapter()
    {
        StopScroll();
        // The running slide is stopped first, or two routines would pull the list towards
        // different ends.
        if (m_RoutineOfDropdown != null) StopCoroutine(m_RoutineOfDropdown);
        m_RoutineOfDropdown = StartCoroutine(MoveDropdown(m_IsOpenDropdown ? kDROPDOWN_CLOSE_POS : kDROPDOWN_OPEN_POS));
        // Flipped at once rather than when the slide ends, so a second touch midway turns the list
        // back from where it is.
        m_IsOpenDropdown = !m_IsOpenDropdown;
    }

    // Each step starts from where the list is, so it covers most of the way in the first part of a second.
    private IEnumerator MoveDropdown(Vector3 end)
    {
        var list = m_RootOfDropdownList?.Transform;
        if (list == null) yield break;
        float t = 0;
        while (t < kDROPDOWN_SECONDS)
        {
            var current = list.LocalPosition;
            // The share of the remaining way grows with time: nothing on the first pass, about
            // 0.8% after one frame at 60 a second, a quarter per frame after half a second.
            list.LocalPosition = current + (end - current) * Math.Clamp(t / kDROPDOWN_SECONDS, 0f, 1f);
            yield return null;
            t += Time.DeltaTime;
        }
        m_RoutineOfDropdown = null;
    }

    public void OnTouchChapterReward() => m_ChapterRewardBar?.OnTouchProgress();

    // ---- scrolling ----

    private float ScrollUpper() =>
        m_ListOfChapterSlot.Count == 0 ? float.NegativeInfinity : -(m_ListOfChapterSlot[^1].CacheTransform.LocalPosition.Y + kSCROLL_UPPER_MARGIN);

    public float ScrollY => m_RootOfChapterSlot?.Transform.LocalPosition.Y ?? 0;

    private void SetScroll(float y)
    {
        if (m_RootOfChapterSlot != null) m_RootOfChapterSlot.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    private void StopScroll()
    {
        if (m_RoutineOfScroll != null) StopCoroutine(m_RoutineOfScroll);
        m_RoutineOfScroll = null;
        // Cleared by hand because a stopped routine never reaches its own last lines; left true,
        // it would block dragging for good.
        m_IsAutoScroll = false;
    }

    /// <summary>Slides the map in half a second so that the next episode's spot comes to rest mid-screen, within the drag limits.</summary>
    public void UpdateSlotScroll()
    {
        var target = CurrentSlot();
        // If no shown spot holds the next episode, the map stays where it is.
        if (target == null) return;
        StopScroll();
        m_RoutineOfScroll = StartCoroutine(ScrollTo(target));
    }

    private IEnumerator ScrollTo(UIChapterSlot target)
    {
        m_IsAutoScroll = true;
        var upper = ScrollUpper();
        var y = -(float)target.m_Data!.POS.Y;
        // Raising the root by the negated spot height centres the spot. With an upper limit of
        // 550, a spot at y -200 gives 200, one at -700 is held at 550, and one at 900 gives -900,
        // which becomes -820.
        var endY = y < kCHAPTER_SCROLL_START ? kCHAPTER_SCROLL_START : Math.Min(y, upper);
        var end = new Vector3(0, endY, 0);
        var root = m_RootOfChapterSlot?.Transform;
        // The last test catches a short chapter: if its last spot lies above y 370, the upper
        // limit falls below -820 and there is nowhere to scroll.
        if (root == null || root.LocalPosition.Y == endY || endY < kCHAPTER_SCROLL_START)
        {
            m_IsAutoScroll = false;
            yield break;
        }
        float t = 0;
        while (t < kSCROLL_SECONDS)
        {
            t += Time.DeltaTime;
            var current = root.LocalPosition;
            // The factor 2 is one over the half second of kSCROLL_SECONDS, so the share reaches 1
            // as the loop ends; change the two together.
            root.LocalPosition = current + (end - current) * Math.Clamp(2 * t, 0f, 1f);
            yield return null;
        }
        root.LocalPosition = end;
        m_IsAutoScroll = false;
        m_RoutineOfScroll = null;
    }

    /// <summary>The first spot (in map order) that holds the player's next episode.</summary>
    public UIChapterSlot? CurrentSlot()
    {
        var next = StoryManager.Instance.GetNextDirectionData();
        if (next == null) return null;
        // A spot can hold several episodes, so each one's index is compared, not just the first.
        return m_ListOfChapterSlot.Find(s => s.m_Data != null && s.m_Data.DIRECTION_INDEX.Exists(d => d.INDEX == next.INDEX));
    }

    /// <summary>Enters the next episode as a touch on its spot would.</summary>
    public void EnterStory() => CurrentSlot()?.OnTouchSlot();

    // ---- drag ----

    protected override void Update()
    {
        // Dragging waits until the slide is over and until no other screen lies on top of the map.
        if (m_IsAutoScroll || !GameManager.Instance.IsTop<UIChapter>()) return;
        var touching = Input.TouchCount > 0;
        var pos = GetTouchPos();
        if (!touching) return;
        var phase = Input.GetTouch(0).Phase;
        if (phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
        {
            // A new touch starts measuring from its own place; without this the map would jump by
            // the distance from the previous touch.
            m_StartTouchPos = pos;
            return;
        }
        var dy = pos.Y - m_StartTouchPos.Y;
        if (dy == 0) return;
        Scrolling(pos.X - m_StartTouchPos.X, dy);
        // Moved along each frame, so the next difference is one frame's step and not the whole
        // drag so far.
        m_StartTouchPos = pos;
    }

    /// <summary>The first touch in screen units with y up (the map's own direction); zero without a touch.</summary>
    private static Vector2 GetTouchPos()
    {
        if (Input.TouchCount == 0) return Vector2.Zero;
        var p = Input.GetTouch(0).Position;
        // Touch positions grow downwards, so y is flipped; a finger moving up then gives a
        // positive step and raises the map.
        return new Vector2(p.X, EngineInfo.DesignHeight - p.Y);
    }

    /// <summary>Moves the map with the finger, no higher than the last spot allows and no lower than the start.</summary>
    public void Scrolling(float dx, float dy)
    {
        var upper = ScrollUpper();
        var y = ScrollY;
        // Covers a chapter too short to scroll, and one without spots, whose limit is negative
        // infinity. Without this exit the limits below would cross.
        if (y > upper) return;
        // At y 500 with a limit of 550, a step of 100 gives 600 and is held at 550; with a ratio
        // of 2 it moves half as far and lands on 550 exactly. The sideways step dx is not used.
        var next = y + dy / m_DragRatio;
        next = Math.Min(next, upper);
        next = Math.Max(next, kCHAPTER_SCROLL_START);
        SetScroll(next);
    }
}
