using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Rules;

/// <summary>One run of a rule: the request's keys, the player's document, the tables and the reply being built.</summary>
public sealed class RuleCall
{
    public const int Gems = 200;
    public const int Hints = 201;

    private readonly FunctionContext _context;

    internal RuleCall(FunctionContext context)
    {
        _context = context;
        Doc = context.Player.Document;
        Tables = context.Tables;
    }

    public JsonObject Doc { get; }
    public RuleTables Tables { get; }
    public long Now => _context.Now;
    public JsonObject Reply { get; } = new();
    public JsonObject? Argument => _context.Argument;

    public static FunctionException Fail(int code, string message) => new(code, message);

    public void Changed() => _context.Player.MarkChanged();

    /// <summary>The purchase counts kept beside the document.</summary>
    public JsonObject Ledger => _context.Player.Ledger;

    public void LedgerChanged() => _context.Player.MarkLedgerChanged();

    /// <summary>The clear record of each episode, kept beside the document.</summary>
    public JsonObject Clears => _context.Player.Clears;

    public void ClearsChanged() => _context.Player.MarkClearsChanged();

    /// <summary>Puts one episode's clear record into the reply, under STORY as the game keeps it.</summary>
    public void ReplyClear(string key) => Obj(Obj(Reply, "STORY"), "CLEAR")[key] = Clears[key]?.DeepClone();

    // ---- keys ----

    public bool Has(string key) => Argument?.ContainsKey(key) == true;

    public int Int(string key)
    {
        var v = Argument?[key] as JsonValue;
        if (v != null && v.TryGetValue<int>(out var i)) return i;
        if (v != null && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        throw Fail(RuleErrors.BadKeys, $"{key} must be a whole number");
    }

    /// <summary>A 64-bit number key (times such as <c>RENEWAL_EDDT</c>).</summary>
    public long Long(string key)
    {
        var v = Argument?[key] as JsonValue;
        if (v != null && v.TryGetValue<long>(out var l)) return l;
        if (v != null && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15) return (long)d;
        throw Fail(RuleErrors.BadKeys, $"{key} must be a whole number");
    }

    public long LongText(string key)
    {
        var v = Argument?[key] as JsonValue;
        if (v != null && v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var l)) return l;
        if (v != null && v.TryGetValue<long>(out l)) return l;
        throw Fail(RuleErrors.BadKeys, $"{key} must be decimal digits");
    }

    public bool Bool(string key)
    {
        var v = Argument?[key] as JsonValue;
        if (v != null && v.TryGetValue<bool>(out var b)) return b;
        if (v != null && v.TryGetValue<int>(out var i) && i is 0 or 1) return i == 1;
        throw Fail(RuleErrors.BadKeys, $"{key} must be true or false");
    }

    public string Text(string key) =>
        Argument?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw Fail(RuleErrors.BadKeys, $"{key} must be text");

    // ---- parts of the document ----

    public static JsonObject Obj(JsonObject parent, string key)
    {
        if (parent[key] is JsonObject o) return o;
        var made = new JsonObject();
        parent[key] = made;
        return made;
    }

    /// <summary>The server's own part of the document (replays, advertisement views, pending rewards); the game drops it.</summary>
    public static JsonObject ServerPart(JsonObject doc) => Obj(doc, "SERVER");

    public JsonObject Server => ServerPart(Doc);
    public JsonObject Story => Obj(Doc, "STORY");

    /// <summary>Puts the document's whole part (a record such as MISSION) into the reply.</summary>
    public void ReplyPart(string part) => Reply[part] = Doc[part]?.DeepClone();

    /// <summary>Puts one entry of a keyed part into the reply; a removed entry goes as null.</summary>
    public void ReplyEntry(string part, string key) => Obj(Reply, part)[key] = (Doc[part] as JsonObject)?[key]?.DeepClone();

    public void ReplyStory(string key) => Obj(Reply, "STORY")[key] = Story[key]?.DeepClone();

    public void ReplyStoryEntry(string part, string key) =>
        Obj(Obj(Reply, "STORY"), part)[key] = (Story[part] as JsonObject)?[key]?.DeepClone();

    // ---- items and favour ----

    public int Qty(int code) => RuleTables.Int((Doc["ITEM"] as JsonObject)?[Key(code)], "QTY");

    public static string Key(int code) => code.ToString(CultureInfo.InvariantCulture);

    public static string Key(long code) => code.ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the price; refuses when the player holds too little.</summary>
    public void Pay(int code, int qty)
    {
        if (qty <= 0 || code == 0) return;
        var held = Qty(code);
        if (held < qty) throw Fail(RuleErrors.NotEnough, $"needs {qty} of item {code}, holds {held}");
        SetQty(code, held - qty);
    }

    private void SetQty(int code, int qty)
    {
        var items = Obj(Doc, "ITEM");
        if (items[Key(code)] is not JsonObject row)
            items[Key(code)] = row = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = 0, ["DT"] = Now };
        row["QTY"] = qty;
        row["DT"] = Now;
        Changed();
        ReplyEntry("ITEM", Key(code));
    }

    public bool IsCharacter(int code) => code is >= 1 and <= 7 && Tables.Item(code) == null;

    public int Favor(int character) => RuleTables.Int((Story["FAVOR"] as JsonObject)?[Key(character)], "QTY");

    public void AddFavor(int character, int change)
    {
        var favor = Obj(Story, "FAVOR");
        var now = Math.Max(0, Favor(character) + change);
        favor[Key(character)] = new JsonObject { ["INDEX"] = character, ["QTY"] = now };
        Changed();
        ReplyStoryEntry("FAVOR", Key(character));
    }

    /// <summary>Grants an item (boxes open at once into their contents), or favour for a character code.
    /// <c>OBTAIN_ITEM</c> carries each item's new total and each favour gain.</summary>
    public void Grant(int code, int qty, bool recordObtain = true)
    {
        if (code == 0 || qty == 0) return;
        if (IsCharacter(code))
        {
            AddFavor(code, qty);
            if (recordObtain)
            {
                var obtain = Obj(Reply, "OBTAIN_ITEM");
                var before = RuleTables.Int(obtain[Key(code)], "QTY");
                obtain[Key(code)] = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = before + qty, ["DT"] = Now };
            }
            return;
        }
        if (Tables.ItemType(code) == 10)
        {
            // A box of fixed contents is named in the reply too, so the game can reveal it as one package.
            if (recordObtain && Tables.Row("BOX_REWARD", "ITEM_CODE", code) != null)
            {
                var obtain = Obj(Reply, "OBTAIN_ITEM");
                var before = RuleTables.Int(obtain[Key(code)], "QTY");
                obtain[Key(code)] = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = before + qty, ["DT"] = Now };
            }
            for (var n = 0; n < qty; n++) OpenBox(code, recordObtain);
            return;
        }
        SetQty(code, Qty(code) + qty);
        if (recordObtain) Obj(Reply, "OBTAIN_ITEM")[Key(code)] = (Doc["ITEM"] as JsonObject)![Key(code)]!.DeepClone();
    }

    private void OpenBox(int code, bool recordObtain)
    {
        if (Tables.Row("BOX_REWARD", "ITEM_CODE", code) is { } fixedBox)
        {
            foreach (var r in fixedBox["REWARD"] as JsonArray ?? new JsonArray())
                Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY"), recordObtain);
            return;
        }
        if (Tables.Row("RANDOMITEM", "INDEX", code) is { } randomBox && Draw(randomBox["REWARD_LIST"] as JsonArray) is { } won)
        {
            Grant(RuleTables.Int(won, "ITEM_CODE"), RuleTables.Int(won, "QTY"), recordObtain);
            return;
        }
        throw Fail(RuleErrors.NoSuchRow, $"box {code} has no contents");
    }

    /// <summary>One row drawn by its <c>PROB</c> weight (the published odds); none from an empty list.</summary>
    public static JsonObject? Draw(JsonArray? rows)
    {
        var list = rows?.OfType<JsonObject>().Where(r => RuleTables.Int(r, "PROB") > 0).ToList() ?? new();
        var total = list.Sum(r => RuleTables.Int(r, "PROB"));
        if (total <= 0) return null;
        var roll = Random.Shared.Next(total);
        foreach (var r in list)
        {
            roll -= RuleTables.Int(r, "PROB");
            if (roll < 0) return r;
        }
        return list[^1];
    }

    /// <summary>Grants a table's reward list (<c>ITEM_CODE</c>, <c>QTY</c> entries), each multiplied.</summary>
    public void GrantList(JsonNode? rewards, int times = 1)
    {
        foreach (var r in (rewards as JsonArray ?? new JsonArray()).OfType<JsonObject>())
            Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY") * times);
    }

    // ---- rewarded advertisements ----

    /// <summary>Consumes one finished rewarded view that the advertisement service reported for this player.</summary>
    public void TakeAdView()
    {
        if (!AdViews.TryTake(Server, Now)) throw Fail(RuleErrors.NoAdView, "no finished rewarded advertisement was reported");
        Changed();
    }

    // ---- time ----

    /// <summary>The day number of a server time (UTC days since the epoch), for daily limits.</summary>
    public static long Day(long ms) => ms <= 0 ? long.MinValue : ms / 86_400_000L;
}
