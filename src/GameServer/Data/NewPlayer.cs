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
        ["LOBBY_CHARACTER_INDEX"] = 0,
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
        ["MAIL"] = new JsonObject(),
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

    public static JsonObject Item(int code, int qty, long now) => new()
    {
        ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = now,
    };

    /// <summary>A player name as the server keeps it: trimmed, no control characters, at most 20 characters.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var chars = name.Where(c => !char.IsControl(c)).ToArray();
        var s = new string(chars).Trim();
        var info = new System.Globalization.StringInfo(s);
        return info.LengthInTextElements > 20 ? info.SubstringByTextElements(0, 20) : s;
    }
}
