using System.Globalization;

namespace Quillmere.Game;

/// <summary>Small game rules that several screens share: labels, countdown texts, windows, prices.</summary>
public static class UtilManagerExtension
{
    private const string kCHAPTER_PREFIX = "Chapter. ";

    public static string GetChapterName(kCHAPTER chapter, bool isChapterChangeSlot)
    {
        var n = (int)chapter;
        if (n >= 1 && n <= 4) return kCHAPTER_PREFIX + n.ToString(CultureInfo.InvariantCulture);
        if (n >= 5 && n <= 8)
        {
            var name = chapter.ToString();
            return kCHAPTER_PREFIX + (isChapterChangeSlot ? name.Substring(0, 1) : name);
        }
        if (chapter == kCHAPTER.Hidden) return kCHAPTER_PREFIX + "Hidden";
        return kCHAPTER_PREFIX;
    }

    /// <summary>The episode's label on the chapter map: "07", or "07-2" when several spots share the number; "" off the map.</summary>
    public static string GetEpisodeNumber(DirectionData data)
    {
        var rows = TableManager.Instance.GetStoryMapDatas(data.CHAPTER);
        var found = rows.Find(r => r.DIRECTION_INDEX.Exists(d => d.INDEX == data.INDEX));
        if (found == null) return "";
        var group = Group(rows, found);
        var number = TwoDigits(found.NUMBER);
        if (group.Count < 2) return number;
        var place = group.IndexOf(found) + 1;
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", number, place);
    }

    /// <summary>A spot's place (1-based, by index) among the spots sharing its number, and their count.</summary>
    public static bool TryGetEpisodeSuffixNumber(StoryMapData data, out int index, out int max)
    {
        var group = Group(TableManager.Instance.GetStoryMapDatas(data.CHAPTER), data);
        if (group.Count < 2)
        {
            index = 0;
            max = 0;
            return false;
        }
        index = group.IndexOf(data) + 1;
        max = group.Count;
        return true;
    }

    // Spots of one chapter with the same number and the same kind of main episode, by index (stable).
    private static List<StoryMapData> Group(List<StoryMapData> rows, StoryMapData spot)
    {
        var type = spot.MainDirectionData?.TYPE;
        return rows.Where(r => r.NUMBER == spot.NUMBER && r.MainDirectionData?.TYPE == type).OrderBy(r => r.INDEX).ToList();
    }

    private static string TwoDigits(int n) => n.ToString("D2", CultureInfo.InvariantCulture);

    // A countdown that has run past its end shows zero, not "-01:-01:-01".
    public static string TimeToHourMinSec(double time)
    {
        time = ClampTime(time);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
            (long)Math.Floor(time / 3600), (long)Math.Floor(time % 3600 / 60), (long)Math.Floor(time % 60));
    }

    public static string TimeToMinSec(double time)
    {
        time = ClampTime(time);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (long)Math.Floor(time / 60), (long)Math.Floor(time % 60));
    }

    private static double ClampTime(double time) => double.IsNaN(time) || time < 0 ? 0 : time;

    /// <summary>The server clock lies in the window, both ends included.</summary>
    public static bool IsValidTime(UnixTimeData timeData)
    {
        var now = NetworkManager.GetCurrentTime();
        return timeData.STDT <= now && now <= timeData.EDDT;
    }

    /// <summary>The window has not opened yet.</summary>
    public static bool IsYetInvalidTime(UnixTimeData timeData) => NetworkManager.GetCurrentTime() < timeData.STDT;

    // Decimal, so 15 at 30 % is 10.5 and rounds to 11 (a double makes it 10.4999...).
    public static int CalculateDiscount(int value, int discountPercentage) =>
        (int)Math.Round(value * (decimal)(100 - discountPercentage) / 100m, MidpointRounding.AwayFromZero);

    /// <summary>Zero counts as positive.</summary>
    public static bool IsPostive(int number) => number >= 0;

    /// <summary>Opens the purchase confirmation and answers true when the offer would give an object or costume already owned.</summary>
    public static bool IsDuplicateCostumeCheck(ShopData? shopData)
    {
        if (shopData == null) return false;
        foreach (var reward in shopData.REWARD)
        {
            var type = TableManager.Instance.GetItemType(reward.ITEM_CODE);
            if (type != ItemData.kTYPE.Object && type != ItemData.kTYPE.Costume) continue;
            if (!DataManager.Instance.HasItemQty(reward.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage)) continue;
            DataHooks.PushPurchasePopup(Constants.kPREFAB_UI_PURCHASE_POPUP, popup => popup.UpdateUI(shopData, true));
            return true;
        }
        return false;
    }

    /// <summary>Exchange rows of objects and costumes are named after the gem-shop row 200 below them.</summary>
    public static int ExchangeAsGemIndex(int index)
    {
        var row = TableManager.Instance.GetShopData(index);
        var main = row?.MainReward;
        if (row == null || main == null || row.TYPE != ShopData.kTYPE.Exchange) return index;
        var type = TableManager.Instance.GetItemType(main.ITEM_CODE);
        return type == ItemData.kTYPE.Object || type == ItemData.kTYPE.Costume ? index - 200 : index;
    }
}
