/*
 * Shows a group of story choices and carries a tap, a time-out or a hint request through to its
 * slots. UpdateUI is the entry: it either skips a replayed group or rebuilds the slots, then
 * starts the timer, places the layer and fills the tips. Shown reads the choice data back from the
 * live slots, so hints, prices and time-outs follow what is on screen. TimeOut ends in the chosen
 * slot's OnTouch, and OnTouchHint ends in ShowHint once the request succeeds. The static IsBusy
 * flag blocks a second hint tap while a request is pending.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The choice layer: one group's buttons stacked above the talk box, its hint button and tips, and
/// the timer of a timed group. A replay passes a group whose choice was taken before.
/// </summary>
public partial class UISelect : UIBaseSelect
{
    public enum kNOTIFY { TimeOut = 0, ShowHint = 1 }

    public const float kTIP_DEFAULT_POS_Y = -575;
    public const int kREWARD_FAVOR = 1, kREWARD_ILLUST = 2;
    // 1517 is taken by a character's notice, so the illustration tip has a code of its own.
    public const int kSTRING_CUTSCENE_TIP_MSG = 1562, kSTRING_QUARTER_TIP_MSG = 1560, kSTRING_OBJECT_TIP_MSG = 1561;

    public SceneObject? m_RootOfHint;
    public Label? m_LabelOfBranchHint;
    public SceneObject? m_TipObject;
    /// <summary>
    /// Seconds the tip stays up, summed from frame times in ShowTip; the hint lamp isn't affected
    /// when it ends.
    /// </summary>
    public float m_TipEnableTime = 3f;
    public float m_DistanceToTalkBox = 0;
    public SceneObject? m_RootOfPayCutSceneTip;
    public SceneObject? m_RootOfTip;
    public Label? m_LabelOfPayCutSceneTip;
    public SceneObject? m_RootOfPayCutSceneLock;
    public SceneObject? m_RootOfPayCutScene;
    public TextureWidget? m_TextureOfPayCutScene;
    public Label? m_LabelOfPayCutSceneTitle;
    public Transform? m_Table;
    public float m_CellHeight = 118;
    /// <summary>Where the lowest button sits when the talk box is at its usual place.</summary>
    public float m_BottomY = -190;
    /// <summary>
    /// The running ShowTip, or null when none runs; StopTip relies on that to know whether there is
    /// something to stop.
    /// </summary>
    private Coroutine? m_TipRoutine;

    /// <summary>A buy, advertisement, reward or hint request of the shown group is on its way: taps wait.</summary>
    public static bool IsBusy { get; set; }
    /// <summary>
    /// The flag is static and outlives a layer, so one left set by a request that never answered
    /// would keep the hint button dead.
    /// </summary>
    public static void ResetStatics() => IsBusy = false;

    /// <summary>The choices shown now, in button order.</summary>
    public List<VNSelectData> m_ListOfSelectData => Shown.ToList();

    public IReadOnlyList<UISelectSlot> Slots => m_List.OfType<UISelectSlot>().ToList();

    public override void UpdateUI(List<VNSelectData> choices, float timeLimit)
    {
        var story = StoryManager.Instance;
        if (story.IsReplay())
        {
            // Finds the first choice recorded as taken. This runs before any slot is built, so a
            // skipped group only hides the layer and moves the story on, with BUTTON_INDEX 0
            // passed as 1.
            var taken = choices.Find(c => DataManager.Instance.IsSelectedIndex(c.SELECT_INDEX));
            if (taken != null)
            {
                Hide();
                story.MoveToSelect(story.GetCurrentIndex(), taken.BUTTON_INDEX + 1);
                return;
            }
        }
        EnableDirection = true;
        IsBusy = false;
        // Slots are disposed while the list still refers to them; clearing first would lose the
        // old buttons.
        foreach (var slot in m_List) slot.DisposeObject();
        m_List.Clear();
        var parent = m_Table ?? CacheTransform;
        foreach (var choice in choices)
        {
            var slot = PoolManager.Instance.Pop<UISelectSlot>(parent);
            // A choice that gets no slot is left out, so later positions count the entries of
            // m_List and not those of choices.
            if (slot == null) continue;
            slot.UpdateUI(choice);
            m_List.Add(slot);
        }
        // Must come before Reposition, which looks the timer up to place its bar above the top
        // button.
        ShowTimeLimit(timeLimit);
        Show();
        // Must come before Reposition too, because that reads the heights of the layer and the tip
        // root set here.
        UpdatePosition();
        UpdateHint();
        // The tip methods below only switch things on, so leftovers of the previous group are
        // hidden first.
        m_RootOfPayCutSceneTip?.SetActive(false);
        m_RootOfPayCutScene?.SetActive(false);
        m_LabelOfBranchHint?.SceneObject.SetActive(false);
        // The three tips write to the same label and the last one wins: a branch tip replaces an
        // object tip, which replaces an illustration tip.
        UpdatePayCutSceneTip();
        UpdateObjectTip();
        UpdateBranchTip();
        Reposition();
        EnableDirection = false;
    }

    /// <summary>Stacks the buttons upward from the lowest, first choice on top.</summary>
    public void Reposition()
    {
        // With three choices the buttons sit at -190 + 2 * 118 = 46, then -72, then -190.
        var n = m_List.Count;
        for (var i = 0; i < n; i++)
        {
            var slot = m_List[i];
            slot.CacheTransform.LocalPosition = new Vector3(0, m_BottomY + (n - 1 - i) * m_CellHeight, 0);
            (slot as UISelectSlot)?.UpdateButtonMotion();
        }
        // The top button's height, 46 for three choices. Math.Max keeps it at m_BottomY when the
        // list is empty, where n - 1 would put it one cell too low.
        var top = m_BottomY + Math.Max(0, n - 1) * m_CellHeight;
        // The hint lamp sits over the top button's right end.
        if (m_RootOfHint != null) m_RootOfHint.Transform.LocalPosition = new Vector3(292, top + 104, 0);
        // The tips float above the lamp, whatever the talk box did to the tip root.
        if (m_TipObject != null && m_RootOfTip != null)
            m_TipObject.Transform.LocalPosition = new Vector3(0, top + 220 - m_RootOfTip.Transform.LocalPosition.Y, 0);
        // The countdown bar rides just above the top button.
        if (GameManager.Instance.GetObject<UISelectTimer>() is { } timer)
            timer.SetBarY(CacheTransform.LocalPosition.Y + top + 84);
    }

    public void UpdatePosition()
    {
        var script = GameManager.Instance.GetObject<UIScript>();
        if (script != null && script.CacheGameObject.ActiveSelf)
        {
            // This is the offset UpdateTalkBox gave the whole dialogue layer, so the buttons
            // follow the talk box: a row with the bottom box gives -60 and the choices drop by 60
            // as well.
            var y = script.CacheTransform.LocalPosition.Y;
            CacheTransform.LocalPosition = new Vector3(0, y + m_DistanceToTalkBox, 0);
            if (m_RootOfTip != null)
                m_RootOfTip.Transform.LocalPosition = new Vector3(0, y == 0 ? kTIP_DEFAULT_POS_Y : kTIP_DEFAULT_POS_Y - (y + m_DistanceToTalkBox + 30), 0);
            return;
        }
        // With no visible dialogue layer there is nothing to follow, so offsets left from an
        // earlier group are reset.
        CacheTransform.LocalPosition = Vector3.Zero;
        if (m_RootOfTip != null) m_RootOfTip.Transform.LocalPosition = new Vector3(0, kTIP_DEFAULT_POS_Y, 0);
    }

    public static bool HasHint(IEnumerable<VNSelectData> choices) => choices.Any(c => c.REWARD.Count > 0 || c.NEXT != 0);

    /// <summary>
    /// One choice with a NEXT makes the whole group a branch group, which changes the hint price
    /// and lights every slot in ShowHint.
    /// </summary>
    public static bool IsBranchGroup(IEnumerable<VNSelectData> choices) => choices.Any(c => c.NEXT != 0);

    /// <summary>
    /// Evaluated anew at each use from the slots in m_List, skipping those without data. Don't add
    /// or remove slots while looping over it; TimeOut takes a copy first.
    /// </summary>
    private IEnumerable<VNSelectData> Shown => m_List.Select(s => s.m_Data).OfType<VNSelectData>();

    public void UpdateHint()
    {
        // Without this, the previous group's routine could run out early and hide the new group's
        // tip.
        StopTip();
        var hint = HasHint(Shown);
        m_RootOfHint?.SetActive(hint);
        if (hint && m_TipObject != null) m_TipRoutine = StartCoroutine(ShowTip());
        else m_TipObject?.SetActive(false);
    }

    /// <summary>
    /// The caller has checked that m_TipObject is set; the coroutine itself relies on it. The tip
    /// goes at the first frame where the summed time reaches m_TipEnableTime.
    /// </summary>
    private IEnumerator ShowTip()
    {
        m_TipObject!.SetActive(true);
        var t = 0f;
        while (t < m_TipEnableTime)
        {
            yield return null;
            t += Time.DeltaTime;
        }
        m_TipObject.SetActive(false);
        // Drops the handle so that StopTip won't try to stop a routine that has already ended.
        m_TipRoutine = null;
    }

    private void StopTip()
    {
        if (m_TipRoutine != null) StopCoroutine(m_TipRoutine);
        m_TipRoutine = null;
    }

    private void SetTip(int code)
    {
        m_RootOfPayCutSceneTip?.SetActive(true);
        if (m_LabelOfPayCutSceneTip != null) m_LabelOfPayCutSceneTip.Text = TextManager.Instance.GetBundleText(code);
    }

    /// <summary>
    /// Each illustration reward overwrites the lock, preview and title of the one before, so with
    /// several the last one that has a gallery row supplies the picture.
    /// </summary>
    private void UpdatePayCutSceneTip()
    {
        foreach (var data in Shown)
            foreach (var reward in data.REWARD)
            {
                if (reward.TYPE != kREWARD_ILLUST) continue;
                m_RootOfPayCutSceneLock?.SetActive(!DataManager.Instance.IsOwnIllust(reward.ITEM_CODE));
                var gallery = TableManager.Instance.GetGalleryData((int)kCHARACTER.Player, reward.ITEM_CODE);
                // Without a gallery row the tip still says an illustration waits, with no preview.
                if (gallery?.REPLAY is { } replay)
                {
                    if (m_TextureOfPayCutScene != null) SpriteManager.Instance.UpdateIllustTexture(m_TextureOfPayCutScene, replay.IMAGE_NAME, false, false);
                    if (m_LabelOfPayCutSceneTitle != null) m_LabelOfPayCutSceneTitle.Text = TextManager.Instance.GetBundleText(replay.TITLE_INDEX);
                    m_RootOfPayCutScene?.SetActive(true);
                }
                SetTip(kSTRING_CUTSCENE_TIP_MSG);
            }
    }

    private void UpdateObjectTip()
    {
        foreach (var data in Shown)
        {
            var code = data.PAY.NEED_INDEX;
            // Code 0 means that the choice needs no item. Of the rest, only items of the Object
            // type get a tip, with the closet's own description where there is one and the general
            // text otherwise.
            if (code == 0 || TableManager.Instance.GetItemType(code) != ItemData.kTYPE.Object) continue;
            var closet = TableManager.Instance.GetClosetData(code);
            SetTip(closet != null ? closet.DESC_STRING_INDEX : kSTRING_OBJECT_TIP_MSG);
        }
    }

    private void UpdateBranchTip()
    {
        // The price is written for every group, but the label becomes visible only when the loop
        // below finds a branch.
        if (m_LabelOfBranchHint != null) m_LabelOfBranchHint.Text = GetBranchSelectHintQty().ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var data in Shown)
        {
            if (data.NEXT == 0) continue;
            SetTip(kSTRING_QUARTER_TIP_MSG);
            m_LabelOfBranchHint?.SceneObject.SetActive(true);
        }
    }

    public override void ShowTimeLimit(float timeLimit)
    {
        // Zero means an untimed group, for which no timer is pushed.
        if (timeLimit == 0) return;
        StoryManager.PushOrGet<UISelectTimer>(Constants.kPREFAB_UI_STORY_SELECT_TIMER, timer => timer.UpdateUI(timeLimit));
    }

    public override void Hide()
    {
        StopTip();
        // The key is checked first because an untimed group has no timer to pop.
        if (GameManager.Instance.HasKey<UISelectTimer>()) GameManager.Instance.Pop<UISelectTimer>();
        base.Hide();
    }

    public override void Notify(Enum value)
    {
        // Notices of other enum types are ignored, so a value that happens to share a number can't
        // trigger a time-out.
        if (value is not kNOTIFY n) return;
        if (n == kNOTIFY.TimeOut) TimeOut();
        else ShowHint();
    }

    // ---- time-out ----

    /// <summary>
    /// The choice a time-out takes: the first with the smallest first-reward amount, or the first
    /// button when no choice has a reward or every rewarded choice has that same amount.
    /// </summary>
    public static int PickOnTimeOut(IReadOnlyList<VNSelectData> choices)
    {
        // Only the first reward of a choice counts. First amounts of 5, 2, 2 give position 1, the
        // first of the smallest; 3, 3 gives 0 since all are equal. If only the third choice has a
        // reward, ties and considered are both 1, so the result is 0 and not 2.
        var best = -1;
        var bestQty = 0;
        var considered = 0;
        var ties = 0;
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i].REWARD.Count == 0) continue;
            considered++;
            var qty = choices[i].REWARD[0].QTY;
            if (best < 0 || qty < bestQty)
            {
                best = i;
                bestQty = qty;
                // A new smallest amount restarts the count, so at the end ties covers only choices
                // that match bestQty.
                ties = 1;
            }
            else if (qty == bestQty) ties++;
        }
        if (best < 0 || ties == considered) return 0;
        return best;
    }

    public void TimeOut()
    {
        var shown = Shown.ToList();
        if (shown.Count == 0) return;
        // Goes through the slot's OnTouch, so a time-out takes the same path as a player's tap on
        // that button.
        OnSelect(PickOnTimeOut(shown));
    }

    public void OnSelect(int position)
    {
        // Positions outside the list are ignored, so callers needn't check the range.
        if (position < 0 || position >= m_List.Count) return;
        (m_List[position] as UISelectSlot)?.OnTouch();
    }

    // ---- hints ----

    public static int GetBranchSelectHintQty() => TableManager.Instance.GetValue(Constants.kVALUE_BRANCH_SELECT_HINT_PRICE);

    /// <summary>
    /// A group with rewards but no branch costs one hint item; a branch group costs the amount from
    /// the value table.
    /// </summary>
    public int GetHintPrice() => IsBranchGroup(Shown) ? GetBranchSelectHintQty() : 1;

    public void OnTouchHint()
    {
        if (IsBusy) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var branch = IsBranchGroup(Shown);
        if (DataManager.Instance.HasItemQty(Constants.kITEM_HINT, GetHintPrice(), false, UIShop.kNOTIFY.ShowShopPackage))
        {
            // Set before the request goes out, so a second tap can't send another. Both callbacks
            // clear it, but only success calls ShowHint, so after a failure the lamp stays and can
            // be tapped again.
            IsBusy = true;
            NetworkManager.Instance.ReqUseHint(branch, () =>
            {
                IsBusy = false;
                ShowHint();
            }, () => IsBusy = false);
            return;
        }
        StoryManager.PushOrGet<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER, popup => popup.Notify(UICharacterPopup.kNOTIFY.Hint));
    }

    /// <summary>
    /// Checks and takes no payment itself; a ShowHint notice also lands here directly. In a branch
    /// group every slot lights up, otherwise only those whose choice has a reward.
    /// </summary>
    public void ShowHint()
    {
        var branch = IsBranchGroup(Shown);
        foreach (var slot in m_List.OfType<UISelectSlot>())
            if (branch || slot.m_Data?.REWARD.Count > 0) slot.ShowHintEffect();
        // Hides the lamp once the hint is shown; UpdateHint brings it back for the next group that
        // has one.
        m_RootOfHint?.SetActive(false);
    }
}
