using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Data;

/// <summary>The document of a player made by the first sign-in load.</summary>
public static class NewPlayer
{
    public const int Gems = 200;
    public const int Hints = 201;
    public const int StartingGems = 30;
    public const int StartingHints = 3;

    public static JsonObject Create(long now, string name) => new()
    {
        ["ACTIVE_DT"] = 0L,
        ["CRDT"] = now,
        ["DT"] = now,
        ["REVIEW"] = 0L,
        ["NAME"] = name,
        ["PREV_NAME"] = "",
        // Isko, the friend next door, greets a new owner until the player picks another lead.
        ["LOBBY_CHARACTER_INDEX"] = 5,
        ["AD"] = new JsonObject { ["SHOP_AD_EDDT"] = 0L, ["SHOP_AD_COUNT"] = 0 },
        ["AD_SHOP"] = new JsonObject
        {
            ["RENEWAL_COUNT"] = 0, ["RENEWAL_EDDT"] = 0L, ["ACTIVE_SLOT"] = new JsonArray(), ["IS_PURCHASED"] = new JsonArray(),
        },
        ["ATTENDANCE"] = new JsonObject { ["INDEX"] = 0, ["COUNT"] = 0, ["DT"] = 0L },
        ["CHAPTER_REWARD"] = new JsonObject(),
        ["PURCHASE_EXCHANGE"] = new JsonObject(),
        ["CLOTHES_INDEX"] = 0,
        ["LOBBY_ILLUST"] = 0,
        ["PUZZLE_REWARD_DT"] = 0L,
        ["GIFT_STORY"] = new JsonObject(),
        ["COSTUME"] = new JsonObject(),
        ["ITEM"] = new JsonObject
        {
            [Gems.ToString()] = Item(Gems, StartingGems, now),
            [Hints.ToString()] = Item(Hints, StartingHints, now),
        },
        ["USED_ITEM"] = new JsonObject(),
        ["NOTE"] = new JsonObject(),
        ["ILLUST_REWARD"] = new JsonObject(),
        ["SHARE"] = new JsonObject { ["CLOTHES"] = new JsonObject(), ["ILLUST"] = new JsonObject() },
        ["MAIL"] = WelcomeMail(now),
        ["MISSION"] = new JsonObject { ["INDEX"] = 0, ["EDDT"] = 0L, ["AD_EDDT"] = 0L, ["AD_REWARD"] = 0, ["REWARD_COUNT"] = 0 },
        ["STORY"] = new JsonObject
        {
            ["BRANCH"] = new JsonObject { ["ENDING_INDEX"] = 0, ["SELECT_LOCATION"] = 0, ["IS_ACTIVE"] = false },
            ["CLEAR"] = new JsonObject(),
            ["UNLOCK"] = new JsonObject(),
            ["CRITICAL"] = new JsonObject(),
            ["PURCHASE_SELECT"] = new JsonObject(),
            ["PURCHASE_STORY"] = new JsonObject(),
            ["FAVOR"] = new JsonObject(),
            ["TEMP_FAVOR"] = new JsonObject(),
            ["GIFT"] = new JsonObject(),
            ["GIFT_PUBLIC_FREE"] = new JsonObject(),
            ["SCENE_NUMBER"] = 0,
            ["REWARD_SCENE_NUMBER"] = 0,
            ["ROUND"] = 1,
        },
        ["TUTORIAL"] = 0L,
        ["IS_DO_NOT_SELL"] = false,
    };

    public const long WelcomeMailId = 1, WelcomeSelectMailId = 2;

    /// <summary>Isko's basket of clothes in the welcome mail.</summary>
    public const int WelcomeBasket = 7003;

    /// <summary>The welcome gift (goods and a basket of clothes) and a select box, in the new player's mail box for 30 days.</summary>
    public static JsonObject WelcomeMail(long now)
    {
        JsonObject Mail(long id, string titleEn, string titleKo, string messageEn, string messageKo, JsonArray rewards) => new()
        {
            ["TYPE"] = 0, ["STDT"] = now, ["EDDT"] = now + 30L * 86_400_000L, ["MAIL_ID"] = id, ["OPEN_DT"] = 0L, ["OBTAIN_DT"] = 0L,
            ["LOCALIZATION"] = new JsonArray
            {
                new JsonObject { ["LANGUAGE"] = "English", ["TITLE"] = titleEn, ["MESSAGE"] = messageEn, ["OPEN_URL"] = "" },
                new JsonObject { ["LANGUAGE"] = "Korean", ["TITLE"] = titleKo, ["MESSAGE"] = messageKo, ["OPEN_URL"] = "" },
            },
            ["REWARD"] = rewards, ["SHOP_INDEX"] = "", ["PLATFORM"] = "",
        };
        return new JsonObject
        {
            [WelcomeMailId.ToString()] = Mail(WelcomeMailId, "Welcome to the Quill & Mere", "깃펜과 호수 책방에 어서 오세요",
                "A little something to mark your first day in the shop.", "시작하는 기념으로 작은 선물을 드려요.",
                new JsonArray { Reward(Gems, 20), Reward(Hints, 2), Reward(WelcomeBasket, 1) }),
            [WelcomeSelectMailId.ToString()] = Mail(WelcomeSelectMailId, "A parcel on the doorstep", "문 앞의 소포",
                "Pim found this on the doorstep. Pick one thing from inside.", "핌이 문 앞에서 주워 왔어요. 하나 골라 보세요.",
                new JsonArray { Reward(7101, 1) }),
        };
    }

    private static JsonObject Reward(int code, int qty) => new() { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 0L };

    public static JsonObject Item(int code, int qty, long now) => new()
    {
        ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = now,
    };

    /// <summary>Letters a name may hold, as the player sees them.</summary>
    public const int MaxNameLetters = 20;

    /// <summary>Stored length of a name: 20 letters, each a surrogate pair at most. Combining marks count here,
    /// so a letter with hundreds of marks cannot pass as one.</summary>
    public const int MaxNameUnits = 40;

    /// <summary>A player name as the server keeps it: trimmed; refused (null, with the reason) when it holds a
    /// control, format or separator character (direction overrides, zero-width marks) or is too long.</summary>
    public static string? CheckName(string? name, out string? refusal)
    {
        refusal = null;
        var s = (name ?? "").Trim();
        foreach (var r in s.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                refusal = $"NAME holds the character U+{r.Value:X4}";
                return null;
            }
        }
        if (s.Length > MaxNameUnits || new StringInfo(s).LengthInTextElements > MaxNameLetters)
        {
            refusal = $"NAME is longer than {MaxNameLetters} letters or {MaxNameUnits} UTF-16 units";
            return null;
        }
        return s;
    }

    /// <summary>
    /// What a name the player types may hold, as the name screen checks it: letters of any script (other,
    /// upper and lower case), decimal digits, and the Thai block with its vowel signs. A name a player gives
    /// (not one a sign-in provider brings) is refused otherwise.
    /// </summary>
    public static bool IsNameCharacters(string name)
    {
        foreach (var r in name.EnumerateRunes())
        {
            if (r.Value is >= 0x0E01 and <= 0x0E5B) continue;
            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.OtherLetter or UnicodeCategory.UppercaseLetter
                or UnicodeCategory.LowercaseLetter or UnicodeCategory.DecimalDigitNumber) continue;
            return false;
        }
        return true;
    }
}
