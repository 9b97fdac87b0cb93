/*
 * Holds one mail and works out the title and message to show. Payback kinds use fixed bundle
 * texts: a non-zero SHOP_INDEX picks the pair that concerns a shop row, any other the pair that
 * states the reward total. AttendancePayback has a pair of its own. The remaining kinds read the
 * mail's localized entry, so their texts are null when it has none.
 */
namespace Quillmere.Game;

public class MailData
{
    public enum kTYPE { Payback = 9, PuzzleReward = 10, Payback2 = 11, AttendancePayback = 12 }

    public const int kTEXT_ATTENDANCE_PAYBACK_MAIL_TITLE = 1033;
    public const int kTEXT_ATTENDANCE_PAYBACK_MAIL_MESSAGE = 1034;
    public const int kTEXT_HAS_ITEM_PAYBACK_MAIL_TITLE = 1072;
    public const int kTEXT_HAS_ITEM_PAYBACK_MAIL_MESSAGE = 1073;
    public const int kTEXT_PAYBACK_MAIL_TITLE = 1045;
    public const int kTEXT_PAYBACK_MAIL_MESSAGE = 1046;

    public kTYPE TYPE;
    public long STDT;
    public long EDDT;
    public long MAIL_ID;
    public long OPEN_DT;
    public long OBTAIN_DT;
    public List<MailLocalizationData> LOCALIZATION = new();
    public List<ItemQtyData> REWARD = new();
    /// <summary>Payback kinds: the shop row concerned, as decimal text; "0" or empty for none.</summary>
    public string SHOP_INDEX = "";
    public string PLATFORM = "";

    private bool IsPayback => TYPE == kTYPE.Payback || TYPE == kTYPE.Payback2;

    public string? GetTitle()
    {
        if (IsPayback) return DataHooks.GetBundleText(DataManager.ParseShopIndex(SHOP_INDEX) != 0 ? kTEXT_PAYBACK_MAIL_TITLE : kTEXT_HAS_ITEM_PAYBACK_MAIL_TITLE);
        if (TYPE == kTYPE.AttendancePayback) return DataHooks.GetBundleText(kTEXT_ATTENDANCE_PAYBACK_MAIL_TITLE);
        return GetCurrentLocalizationData()?.TITLE;
    }

    public string? GetMessage()
    {
        if (IsPayback)
        {
            var shopIndex = DataManager.ParseShopIndex(SHOP_INDEX);
            if (shopIndex != 0)
            {
                // ExchangeAsGemIndex turns the shop row into the text code whose bundle text fills
                // {0}.
                var name = DataHooks.GetBundleText(UtilManagerExtension.ExchangeAsGemIndex(shopIndex));
                // Korean particles depend on the word before them, so they are resolved only once
                // the name is in place.
                return Josa.ReplaceJosa(DataHooks.GetBundleText(kTEXT_PAYBACK_MAIL_MESSAGE).Replace("{0}", name));
            }
            return DataHooks.GetBundleText(kTEXT_HAS_ITEM_PAYBACK_MAIL_MESSAGE).Replace("{0}", RewardSum().ToString());
        }
        if (TYPE == kTYPE.AttendancePayback)
            return DataHooks.GetBundleText(kTEXT_ATTENDANCE_PAYBACK_MAIL_MESSAGE).Replace("{0}", RewardSum().ToString());
        return GetCurrentLocalizationData()?.MESSAGE;
    }

    public string? GetOpenURL() => GetCurrentLocalizationData()?.OPEN_URL;

    /// <summary>The entry of the current language, else the first entry.</summary>
    public MailLocalizationData? GetCurrentLocalizationData()
    {
        // Guards the fallback below, which reads entry 0 and would throw on an empty list.
        if (LOCALIZATION == null || LOCALIZATION.Count == 0) return null;
        var language = DataHooks.GetCurrentLanguage();
        return LOCALIZATION.Find(l => l.LANGUAGE == language) ?? LOCALIZATION[0];
    }

    /// <summary>
    /// Adds up quantities whatever their item codes: 10 of one item and 5 of another give 15, and
    /// no rewards give 0.
    /// </summary>
    private int RewardSum()
    {
        var sum = 0;
        foreach (var r in REWARD) sum += r.QTY;
        return sum;
    }
}
