using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 2: gives a held gift to a character it suits: favour from the item table, the gift episodes it opens from the episode table (the list sent is not used), a gift once per character, a free gift a limited number of times.</summary>
public sealed class SendGiftRule : Rule
{
    public override string Name => "story";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        var code = c.Int("ITEM_CODE");
        var character = c.Int("CHARACTER_INDEX");
        var item = c.Tables.Item(code) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no item {code}");
        var type = RuleTables.Int(item, "ITEM_TYPE");
        if (type is not (2 or 6)) throw RuleCall.Fail(RuleErrors.NotAllowed, $"item {code} is not a gift");
        if (character is < 2 or > 5) throw RuleCall.Fail(RuleErrors.NotAllowed, $"character {character} takes no gifts");
        var suits = RuleTables.Int(item, "CHAR_CODE");
        if (suits != 1 && suits != character) throw RuleCall.Fail(RuleErrors.NotAllowed, $"gift {code} is not for character {character}");
        var charKey = RuleCall.Key(character);
        // A lead takes each gift once; only the free gifts come again, up to their limit.
        if (type == 2 && (c.Story["GIFT"] as JsonObject)?[charKey] is JsonObject given && given.ContainsKey(RuleCall.Key(code)))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"character {character} already has gift {code}");
        if (type == 6)
        {
            var list = RuleCall.Obj(RuleCall.Obj(c.Story, "GIFT_PUBLIC_FREE"), charKey);
            var times = list[RuleCall.Key(code)] as JsonArray ?? new JsonArray();
            if (times.Count >= c.Tables.Value(30023, 3)) throw RuleCall.Fail(RuleErrors.LimitReached, $"free gift {code} was given enough times");
            times.Add(c.Now);
            list[RuleCall.Key(code)] = times;
            c.ReplyStoryEntry("GIFT_PUBLIC_FREE", charKey);
        }
        c.Pay(code, 1);
        c.AddFavor(character, RuleTables.Int(item, "FAVOR"));
        RuleCall.Obj(RuleCall.Obj(c.Story, "GIFT"), charKey)[RuleCall.Key(code)] = c.Now;
        c.ReplyStoryEntry("GIFT", charKey);
        var episodes = RuleCall.Obj(c.Doc, "GIFT_STORY");
        foreach (var e in c.Tables.Episodes.Where(e => StoryProgress.Type(e) == StoryProgress.Gift && RuleTables.Int(e["PAY"], "NEED_INDEX") == code))
        {
            var key = RuleCall.Key(StoryProgress.Index(e));
            if (episodes.ContainsKey(key)) continue;
            episodes[key] = new JsonObject { ["INDEX"] = StoryProgress.Index(e), ["IS_CLEAR"] = false };
            c.ReplyEntry("GIFT_STORY", key);
        }
        c.Changed();
    }
}
