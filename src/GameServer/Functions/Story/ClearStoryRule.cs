using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 23: clears the entered episode with its choices, grants its first-clear rewards and moves the player along the episode table (branches, critical choices, endings and rounds).</summary>
public sealed class ClearStoryRule : Rule
{
    public override string Name => "story";
    public override int Type => 23;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var row = StoryProgress.Episode(c, index);
        if (RuleTables.Int(c.Server["PLAYING"]) != index) throw RuleCall.Fail(RuleErrors.NotAllowed, $"episode {index} was not entered");
        var chosen = Chosen(c);

        var round = StoryProgress.Round(c);
        var clears = c.Clears;
        var key = RuleCall.Key(index);
        var old = clears[key] as JsonObject;
        var firstEver = old == null;
        var record = old ?? new JsonObject { ["INDEX"] = index };
        record["ROUND"] = round;
        record["DT"] = c.Now;
        var select = new JsonObject();
        foreach (var s in chosen) select[RuleCall.Key(RuleTables.Int(s, "SELECT_INDEX"))] = c.Now;
        record["SELECT"] = select;
        var check = RuleCall.Obj(record, "CHECK");
        foreach (var (k, _) in select) check[k] = c.Now;
        var rewards = RuleCall.Obj(record, "REWARD");
        if (c.Server["SELECT_REWARD"] is JsonObject pending && pending[key] is JsonObject taken)
        {
            foreach (var (k, v) in taken) rewards[k] = v?.DeepClone();
            pending.Remove(key);
        }
        clears[key] = record;
        c.ClearsChanged();

        if (firstEver)
        {
            foreach (var r in (row["REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            {
                // Gems of an episode are its episode reward, taken through the reward popup.
                if (RuleTables.Int(r, "ITEM_CODE") == RuleCall.Gems) c.Story["REWARD_SCENE_NUMBER"] = index;
                else c.Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY"));
            }
        }

        var type = StoryProgress.Type(row);
        var critical = RuleCall.Obj(c.Story, "CRITICAL");
        if (type == StoryProgress.Critical && !critical.ContainsKey(key))
        {
            // The critical test is passed with an object choice (paid in an item other than gems).
            critical[key] = chosen.Any(s => RuleTables.Int(s["PAY"], "NEED_INDEX") is not (0 or RuleCall.Gems));
            c.ReplyStoryEntry("CRITICAL", key);
        }

        if (StoryProgress.Current(row) != 0 && (StoryProgress.Current(row) == StoryProgress.Scene(c) || StoryProgress.IsExtraOfScene(c, row)))
            Advance(c, row, chosen);
        MapUnlocks.OpenReached(c);

        c.Server.Remove("PLAYING");
        c.Changed();
        c.ReplyClear(key);
        c.ReplyStory("SCENE_NUMBER");
        c.ReplyStory("ROUND");
        c.ReplyStory("BRANCH");
        c.ReplyStory("REWARD_SCENE_NUMBER");
    }

    private static void Advance(RuleCall c, JsonObject row, List<JsonObject> chosen)
    {
        var index = StoryProgress.Index(row);
        // A branch into an episode whose conditions the player does not meet (a route without the favour it asks)
        // would leave no episode to play; the player then goes on as if no branch had been chosen.
        var branch = chosen.Select(s => RuleTables.Int(s, "NEXT")).Where(n => n != 0)
            .Select(n => c.Tables.Episode(n)).FirstOrDefault(r => r != null && StoryProgress.Conditions(c, r));
        if (branch != null)
        {
            c.Story["SCENE_NUMBER"] = StoryProgress.Current(branch);
            if (StoryProgress.Type(branch) == StoryProgress.BadEnding)
                c.Story["BRANCH"] = new JsonObject { ["ENDING_INDEX"] = StoryProgress.Index(branch), ["SELECT_LOCATION"] = index, ["IS_ACTIVE"] = true };
            return;
        }
        var next = StoryProgress.Next(row);
        var type = StoryProgress.Type(row);
        if (next != 0)
        {
            c.Story["SCENE_NUMBER"] = next;
            return;
        }
        if (type == StoryProgress.EndingSelect)
        {
            var normal = c.Tables.Episodes.FirstOrDefault(r => StoryProgress.Type(r) == StoryProgress.NormalEnding
                && RuleTables.Int(r, "CHAPTER") == RuleTables.Int(row, "CHAPTER"));
            if (normal != null) c.Story["SCENE_NUMBER"] = StoryProgress.Current(normal);
            return;
        }
        if (type is StoryProgress.CharacterEnding or StoryProgress.NormalEnding or StoryProgress.Hidden)
        {
            // An ending closes the round: the next entry is the prologue of a new one.
            c.Story["SCENE_NUMBER"] = 0;
            c.Story["ROUND"] = StoryProgress.Round(c) + 1;
            c.Story["BRANCH"] = new JsonObject { ["ENDING_INDEX"] = 0, ["SELECT_LOCATION"] = 0, ["IS_ACTIVE"] = false };
        }
    }

    /// <summary>The choices sent: each a row of the choice table, a bought one only when it was bought and an object
    /// choice only while the player holds the object.</summary>
    private static List<JsonObject> Chosen(RuleCall c)
    {
        var list = new List<JsonObject>();
        var node = c.Argument?["SELECT"];
        if (node is JsonValue v && v.TryGetValue<string>(out var s) && s.Length == 0) return list;
        if (node is not JsonObject select) throw RuleCall.Fail(RuleErrors.BadKeys, "SELECT must be an object or the empty text");
        var bought = c.Story["PURCHASE_SELECT"] as JsonObject;
        foreach (var (k, _) in select)
        {
            if (k == "DT") continue;
            if (!int.TryParse(k, out var selectIndex)) throw RuleCall.Fail(RuleErrors.BadKeys, $"choice {k} is not a number");
            var choice = c.Tables.Choice(selectIndex) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no choice {selectIndex}");
            var payItem = RuleTables.Int(choice["PAY"], "NEED_INDEX");
            var payQty = RuleTables.Int(choice["PAY"], "NEED_QTY");
            var needsPurchase = RuleTables.Bool(choice["AD"]) || (payItem == RuleCall.Gems && payQty > 0);
            if (needsPurchase && bought?.ContainsKey(k) != true)
                throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {selectIndex} was not bought");
            if (!needsPurchase && payItem != 0 && c.Qty(payItem) < Math.Max(1, payQty))
                throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {selectIndex} needs item {payItem}");
            list.Add(choice);
        }
        return list;
    }
}
