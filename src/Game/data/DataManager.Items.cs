/*
 * Answers questions from the user record, the tables and the network time without changing the
 * record. Lookups written with "m_UserData?" treat a missing record as nothing owned, while those
 * with "m_UserData!" need the sign-in to have filled it. HasItemQty can also act on the screen: it
 * opens the shop through DataHooks, which must be wired by then.
 */
using System.Globalization;

namespace Quillmere.Game;

/// <summary>Questions about belongings, gifts, favour, mail, the mission, attendance and sales.</summary>
public partial class DataManager
{
    public const int kTEXT_NEED_GEM = 5008;
    public const int kTEXT_NEED_HINT = 5009;

    public enum kGIFT_STATE { Usable = 0, InvalidItem = 1, InvalidTarget = 2, Duplicate = 3 }

    public int GetItemQty(int itemCode) => m_UserData?.ITEM.Find(r => r.ITEM_CODE == itemCode)?.QTY ?? 0;

    /// <summary>Does the player own at least qty of the item; if not, optionally send them to the shop.</summary>
    public bool HasItemQty(int itemCode, int qty, bool isShowShopPopup, UIShop.kNOTIFY tapType)
    {
        var owned = m_UserData?.ITEM.Find(r => r.ITEM_CODE == itemCode);
        if (owned != null && owned.QTY >= qty) return true;
        if (!isShowShopPopup) return false;
        // An open shop is not pushed a second time; only the sound plays. The notification below
        // comes after the push because it is dropped while the shop is not open.
        if (DataHooks.HasLayer(typeof(UIShop))) DataHooks.PlayEffect(kSFX.CONFIRM);
        else DataHooks.PushLayer(typeof(UIShop), Constants.kPREFAB_UI_SHOP);
        if (itemCode == Constants.kITEM_HINT) DataHooks.ShowToast(kTEXT_NEED_HINT);
        else if (itemCode == Constants.kITEM_CASH) DataHooks.ShowToast(kTEXT_NEED_GEM);
        DataHooks.Notify(typeof(UIShop), tapType);
        return false;
    }

    /// <summary>
    /// Records used up to zero stay in the list, so they are filtered out here.
    /// </summary>
    public List<ItemQtyData> GetUserGiftItems() =>
        m_UserData!.ITEM.FindAll(r => r.QTY != 0 && TableManager.Instance.GetItemType(r.ITEM_CODE) is ItemData.kTYPE.Gift or ItemData.kTYPE.PublicFreeGift);

    /// <summary>
    /// The first failing check decides: unknown item, gift already given, free-gift limit, wrong
    /// character. With a limit of 3, a count of 2 passes and 3 gives Duplicate.
    /// </summary>
    public kGIFT_STATE IsUsableGiftItem(int itemCode, int characterIndex)
    {
        var item = TableManager.Instance.GetItemData(itemCode);
        if (item == null) return kGIFT_STATE.InvalidItem;
        var story = m_UserData!.STORY;
        if (story.GIFT.Find(g => g.CHAR_CODE == characterIndex) is { } given && given.ITEM.Contains(itemCode)) return kGIFT_STATE.Duplicate;
        if (item.ITEM_TYPE == ItemData.kTYPE.PublicFreeGift && story.GIFT_PUBLIC_FREE != null &&
            story.GIFT_PUBLIC_FREE.TryGetValue(characterIndex, out var counts) && counts.TryGetValue(itemCode, out var count) &&
            count >= TableManager.Instance.GetValue(Constants.kVALUE_SEND_GIFT_PUBLIC_FREE_LIMIT))
            return kGIFT_STATE.Duplicate;
        // An item with the Player code suits every character; any other code must match the
        // receiver.
        return item.CHAR_CODE == (int)kCHARACTER.Player || item.CHAR_CODE == characterIndex ? kGIFT_STATE.Usable : kGIFT_STATE.InvalidTarget;
    }

    public int GetFavor(int characterIndex) => m_UserData?.STORY.FAVOR.Find(r => r.INDEX == characterIndex)?.QTY ?? 0;

    public int GetTempFavor(int characterIndex) => m_UserData?.STORY.TEMP_FAVOR.Find(r => r.INDEX == characterIndex)?.QTY ?? 0;

    public bool HasInstagramShare(UserShareData.kTYPE type, int index) =>
        m_UserData!.SHARE.Exists(r => r.TYPE == type && r.INDEX == index && r.INSTAGRAM_DT != 0);

    public bool HasTwitterShare(UserShareData.kTYPE type, int index) =>
        m_UserData!.SHARE.Exists(r => r.TYPE == type && r.INDEX == index && r.TWITTER_DT != 0);

    // ---- mail ----

    public MailData? GetLastMailData()
    {
        // Last in list order; no date is compared.
        var mail = m_UserData!.MAIL;
        return mail.Count > 0 ? mail[^1] : null;
    }

    public List<MailData> GetValidMailList() => m_UserData!.MAIL.FindAll(m => m.OBTAIN_DT == 0);

    public bool HasNewMail() => m_UserData!.MAIL.Exists(m => m.OPEN_DT == 0);

    // ---- mission, attendance, sales ----

    public MissionData? GetCurrentMissionData() => TableManager.Instance.GetMissionData(UserMissionData.INDEX);

    /// <summary>Whole seconds left, truncated toward zero; negative once the time is over.</summary>
    public int GetRemainMissionSeconds() => (int)((m_UserData!.MISSION.EDDT - NetworkManager.GetCurrentTime()) / 1000);

    /// <summary>
    /// An end time of 0 never counts as complete. The seconds are truncated toward zero, so 500 ms
    /// past the end gives 0 and false, and 1000 ms past gives -1 and true.
    /// </summary>
    public bool IsCompleteMission() => m_UserData!.MISSION.EDDT != 0 && GetRemainMissionSeconds() < 0;

    public int ObtainMissionRewardQty() => m_UserData!.MISSION.REWARD_COUNT;

    /// <summary>Today's attendance may be claimed: never claimed, or last claimed on another local calendar day.</summary>
    public bool IsValidAttendance()
    {
        var last = m_UserData!.ATTENDANCE.DT;
        if (last == 0) return true;
        var now = LocalDate(NetworkManager.GetCurrentTime());
        var then = LocalDate(last);
        // Compares calendar days, not elapsed time: a claim at 23:59 allows the next at 00:00.
        return now.Year != then.Year || now.Month != then.Month || now.Day != then.Day;
    }

    private static DateTime LocalDate(long epochMs) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(epochMs).UtcDateTime, NetworkManager.LocalZone);

    /// <summary>
    /// The first row in table order that fits the target and is valid now wins; ANY accepts each
    /// target.
    /// </summary>
    public EventSaleData? GetValidEventSaleData(EventSaleData.kTARGET saleTarget)
    {
        foreach (var row in TableManager.Instance.GetEventSaleData())
        {
            if (row == null) continue;
            if (saleTarget != EventSaleData.kTARGET.ANY && row.SALE_TARGET != saleTarget) continue;
            if (UtilManagerExtension.IsValidTime(row.UNIXTIME)) return row;
        }
        return null;
    }

    /// <summary>
    /// Text that is not a whole number gives 0. A sign is allowed but spaces are not: "-3" gives -3
    /// and " 3" gives 0.
    /// </summary>
    internal static int ParseShopIndex(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
