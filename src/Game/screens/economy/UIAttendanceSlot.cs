/*
 * Fills one day cell and carries out the claim when the cell is the one due. UpdateData draws the
 * cell and, if a claim is open, UpdateSlotState picks the cell that calls ReqAttendance. The
 * server's reply is kept in a queue while the stamp plays; then the clip's event or a timed
 * fallback, whichever is first, reaches OnAnimationPlayAttendence. That shows the items, then any
 * favor effect, and finally closes the popup.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One day of the attendance cycle: its date, reward icons and quantity, stamped once claimed; the cell
/// of today's claim asks the server, plays its stamp and then shows what came.</summary>
public partial class UIAttendanceSlot : WObject, IAnimationEventReceiver
{
    public const int kSTRING_DATE = 1717;
    public const int kSTRING_SPECIAL_REWARD = 1723;
    public const string kREWARD_QTY_FORMAT = "x{0}";
    public const string kCLIP_CLAIM = "Claim";
    public const string kEVENT_CLAIM = "Attendance";
    /// <summary>How long past its clip the claim waits for the animation's event before going on without it.</summary>
    public const float kEVENT_GRACE_SECONDS = 1f;

    public Label? m_LabelOfDate;
    public List<Sprite> m_ListOfIconSprite = new();
    public Label? m_LabelOfQty;
    public SceneObject? m_RootOfDisable;
    public KeyframeAnimator? m_Animation;
    public int m_RewardDefaultSpriteSize = 90;
    public int m_RewardSpecialSpriteSize = 118;
    public AttendanceData? m_Data;
    /// <summary>
    /// Holds the granted rewards from the server's reply until the stamp has landed.
    /// </summary>
    public Queue<ItemQtyData> m_QueueOfRewardData = new();
    /// <summary>Set once the claim's display has begun, so the event and the fallback cannot both run it.</summary>
    public bool m_IsClaimShown;

    public void UpdateData(AttendanceData? data, int rowCount)
    {
        if (data == null) return;
        m_Data = data;
        UpdateUI();
        UpdateTopBarUI();
        // Runs last because, with a claim open, it replaces the stamp state that UpdateTopBarUI
        // has just set.
        if (DataManager.Instance.IsValidAttendance()) UpdateSlotState(rowCount);
    }

    public void UpdateUI()
    {
        if (m_Data == null) return;
        if (m_LabelOfDate != null) m_LabelOfDate.Text = DataHooks.GetBundleText(kSTRING_DATE).Replace("{0}", m_Data.INDEX.ToString(CultureInfo.InvariantCulture));
        var tables = TableManager.Instance;
        for (var i = 0; i < m_ListOfIconSprite.Count; i++)
        {
            var sprite = m_ListOfIconSprite[i];
            if (i >= m_Data.REWARD.Count)
            {
                sprite.SceneObject.SetActive(false);
                continue;
            }
            var code = m_Data.REWARD[i].ITEM_CODE;
            // A code found in the closet table is a costume: its icon code is shifted by a fixed
            // offset and it is drawn at the larger size.
            var costume = tables.GetClosetData(code) != null;
            sprite.SceneObject.SetActive(true);
            UIMailRewardSlot.UpdateIcon(sprite, costume ? code + Constants.kOFFSET_COSTUME_ICON : code,
                costume ? m_RewardSpecialSpriteSize : m_RewardDefaultSpriteSize);
        }
        // Two rewards sit side by side; one sits in the middle.
        if (m_Data.REWARD.Count >= 2 && m_ListOfIconSprite.Count >= 2)
        {
            m_ListOfIconSprite[0].Transform.LocalPosition = new System.Numerics.Vector3(-26, 10, 0);
            m_ListOfIconSprite[1].Transform.LocalPosition = new System.Numerics.Vector3(30, -2, 0);
        }
        else if (m_ListOfIconSprite.Count > 0) m_ListOfIconSprite[0].Transform.LocalPosition = new System.Numerics.Vector3(0, 4, 0);
        if (m_LabelOfQty == null) return;
        // A quantity is shown for a single reward, such as x5 for five; any other count gets the
        // special reward text.
        if (m_Data.REWARD.Count == 1)
        {
            var first = m_Data.REWARD.Find(r => r.ITEM_CODE != 0);
            m_LabelOfQty.Text = kREWARD_QTY_FORMAT.Replace("{0}", (first?.QTY ?? 0).ToString(CultureInfo.InvariantCulture));
        }
        else m_LabelOfQty.Text = DataHooks.GetBundleText(kSTRING_SPECIAL_REWARD);
    }

    /// <summary>Days already claimed are stamped.</summary>
    public void UpdateTopBarUI()
    {
        if (m_Data == null) return;
        m_RootOfDisable?.SetActive(DataManager.Instance.UserData!.ATTENDANCE.INDEX >= m_Data.INDEX);
    }

    /// <summary>A claim is due today: the next day claims itself, or day 1 when the cycle starts (again).</summary>
    public void UpdateSlotState(int rowCount)
    {
        if (m_Data == null) return;
        var k = DataManager.Instance.UserData!.ATTENDANCE.INDEX;
        // With a stored index of 3 and 7 rows, days 1 to 3 are stamped and day 4 claims. At 7 the
        // test 7 >= 8 fails, so the cycle starts over below, as it does for 0.
        if (k != 0 && rowCount >= k + 1)
        {
            m_RootOfDisable?.SetActive(m_Data.INDEX <= k);
            if (m_Data.INDEX == k + 1) ReqAttendance();
            return;
        }
        m_RootOfDisable?.SetActive(false);
        if (m_Data.INDEX == 1) ReqAttendance();
    }

    public void ReqAttendance()
    {
        if (m_Data == null) return;
        NetworkManager.Instance.ReqAttendance(m_Data.INDEX, queue =>
        {
            // The reply may arrive after the popup has closed; DisposeObject also clears the data,
            // so either check stops it.
            if (!Component.IsAlive(this) || m_Data == null) return;
            m_QueueOfRewardData = queue ?? new Queue<ItemQtyData>();
            m_IsClaimShown = false;
            // The stamp sits under this object, so it is switched on before the clip plays.
            m_RootOfDisable?.SetActive(true);
            var clip = m_Animation?.GetClip(kCLIP_CLAIM);
            if (m_Animation != null && clip != null) m_Animation.Play(kCLIP_CLAIM);
            // With the 0.45 second clip the fallback comes after 1.45 seconds; without a clip,
            // after 1.
            StartCoroutine(WaitForClaimEvent((clip?.Length ?? 0f) + kEVENT_GRACE_SECONDS));
        });
    }

    // The stamp's event is expected at its end; a clip that never raises it must not leave the popup stuck.
    private IEnumerator WaitForClaimEvent(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OnAnimationPlayAttendence();
    }

    public void OnAnimationEvent(string name)
    {
        if (name == kEVENT_CLAIM) OnAnimationPlayAttendence();
    }

    public void OnAnimationPlayAttendence()
    {
        if (m_IsClaimShown) return;
        m_IsClaimShown = true;
        var gm = GameManager.Instance;
        // A null reply was turned into an empty queue, so it ends here too: the popup closes with
        // nothing shown.
        if (m_QueueOfRewardData.Count == 0)
        {
            gm.Pop<UIAttendance>();
            return;
        }
        var tables = TableManager.Instance;
        var items = new Queue<ItemQtyData>();
        ItemQtyData? favor = null;
        foreach (var reward in m_QueueOfRewardData)
        {
            // Codes with an item type go to the item popup. Otherwise a code that matches a
            // character is held back as favor for its own effect, and a code that is neither is
            // passed over.
            if (tables.GetItemType(reward.ITEM_CODE) != ItemData.kTYPE.None) items.Enqueue(reward);
            else if (Enum.IsDefined(typeof(kCHARACTER), reward.ITEM_CODE)) favor = reward;
        }
        // With favor, closing is handed to the effect as its dispose callback, so the attendance
        // popup stays until the effect has gone.
        Action closing = favor == null
            ? () => Close()
            : () => gm.Push<UIFavorEffect>(e =>
            {
                e.SetDisposeCallback(Close);
                e.UpdateUI(favor.ITEM_CODE, favor.QTY);
            }, Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        ShowRewardEffect(items, closing);
    }

    /// <summary>
    /// Tells the wardrobe to refresh its costume slots before closing, since a reward may be a
    /// costume.
    /// </summary>
    private static void Close()
    {
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.UpdateCostumeSlot);
        GameManager.Instance.Pop<UIAttendance>();
    }

    public void ShowRewardEffect(Queue<ItemQtyData> items, Action closing)
    {
        // A claim of favor alone has no items to show, so it goes straight to the closing step.
        if (items.Count == 0)
        {
            closing();
            return;
        }
        RewardHooks.PushItemPopup(items, closing);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_QueueOfRewardData.Clear();
    }
}
