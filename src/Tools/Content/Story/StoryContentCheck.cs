/*
 * Cross-checks the compiled scripts against the game's tables and gathers what does not fit into
 * one list of messages. The constructor indexes items, episodes and choice groups by code; Run
 * then makes four passes of direct lookups (episodes, scripts, choices, remaining tables) and
 * finishes with a breadth-first walk from the prologue that finds episodes no path opens. The
 * passes share those indexes and the problem list but do not use each other's results, so their
 * order decides only the order of the report. ThrowIfAny calls Run itself and turns a non-empty
 * list into a ContentBuildException. The list is never cleared, so an instance serves for a single
 * run.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Content.Story;

/// <summary>
/// Looks at the whole story at once, after every script has compiled: each episode has its script and its title,
/// every reward, price and condition names something the tables hold, every choice label carries its branch tag,
/// every episode can be reached from the prologue and every ending by some choices, with the favour it asks for.
/// All problems are collected, each naming its file and row, and the build fails on any.
/// </summary>
public sealed class StoryContentCheck
{
    /// <summary>
    /// Values of an episode row's TYPE. Int gives 0 for an absent field, so a row without TYPE
    /// reads as Prologue.
    /// </summary>
    const int Prologue = 0, Main = 1, Critical = 2, Gift = 3, BadEnding = 4, Special = 5, Memory = 6, Hidden = 7, Event = 8,
        CharacterEnding = 9, EndingSelect = 10, NormalEnding = 11;
    /// <summary>
    /// Values of a choice reward's TYPE. FavorType is also compared with a condition's NEED_TYPE.
    /// The item table's ITEM_TYPE is numbered separately: a note is 3 here but 7 there.
    /// </summary>
    const int FavorType = 1, IllustType = 2, NoteType = 3;
    /// <summary>
    /// A reward or payment code that stands for gems. It is accepted before any item lookup, so the
    /// item table needs no row for it.
    /// </summary>
    const int Gems = 200;
    const string Episodes = "tables/Scripts/DIRECTION_SEQ.json", Choices = "tables/Scripts/SELECT.json";

    /// <summary>The tables the story names, each a list of rows in file order; a table that is absent is empty.</summary>
    public sealed class Tables
    {
        /// <summary>
        /// Row order matters in these lists: messages give a row as its position plus one, and for
        /// a repeated key the first row wins.
        /// </summary>
        public List<JsonObject> DirectionSeq { get; init; } = [];
        public List<JsonObject> Select { get; init; } = [];
        public List<JsonObject> Item { get; init; } = [];
        public List<JsonObject> Note { get; init; } = [];
        public List<JsonObject> Gallery { get; init; } = [];
        public List<JsonObject> Shop { get; init; } = [];
        public List<JsonObject> StoryMap { get; init; } = [];
        public List<JsonObject> Character { get; init; } = [];
        /// <summary>
        /// Codes that have a text. An episode's title is the text whose code equals the episode's
        /// INDEX.
        /// </summary>
        public HashSet<int> TextCodes { get; init; } = [];
    }

    readonly Tables _t;
    readonly Dictionary<string, JsonArray> _scripts;
    readonly List<string> _problems = [];
    readonly Dictionary<int, JsonObject> _items = [];
    /// <summary>
    /// Episodes by INDEX. Line is the row's 1-based place in the table, used in messages and to
    /// sort reports into table order.
    /// </summary>
    readonly Dictionary<int, (JsonObject Row, int Line)> _episodes = [];
    /// <summary>
    /// Choices by GROUP_CODE, each list in table order. A script row offers a whole group by naming
    /// its code in SELECT.
    /// </summary>
    readonly Dictionary<int, List<JsonObject>> _groups = [];

    /// <param name="scripts">Compiled scripts by their file name without the extension (the episodes' DIRECTION_FILE).</param>
    public StoryContentCheck(Tables tables, Dictionary<string, JsonArray> scripts)
    {
        _t = tables;
        _scripts = scripts;
        // TryAdd keeps the first row of a repeated code, where Add would throw and hide the
        // remaining problems.
        foreach (var i in tables.Item) _items.TryAdd(Int(i, "ITEM_CODE"), i);
        for (var n = 0; n < tables.DirectionSeq.Count; n++) _episodes.TryAdd(Int(tables.DirectionSeq[n], "INDEX"), (tables.DirectionSeq[n], n + 1));
        foreach (var s in tables.Select)
        {
            var g = Int(s, "GROUP_CODE");
            if (!_groups.TryGetValue(g, out var list)) _groups[g] = list = [];
            list.Add(s);
        }
    }

    /// <summary>Every problem found, in a stable order; empty when the story holds together.</summary>
    public IReadOnlyList<string> Run()
    {
        CheckEpisodes();
        CheckScripts();
        CheckChoices();
        CheckTables();
        CheckReachable();
        return _problems;
    }

    /// <summary>Throws one build error listing every problem.</summary>
    public void ThrowIfAny()
    {
        var p = Run();
        if (p.Count > 0) throw new ContentBuildException($"the story does not hold together ({p.Count} problem{(p.Count == 1 ? "" : "s")}):\n  " + string.Join("\n  ", p));
    }

    /// <summary>
    /// A missing key, a null node, a string or a number that is not an int all give 0, which is why
    /// the checks read 0 as "not set". The node itself must be an object or null, because indexing
    /// an array by name throws.
    /// </summary>
    static int Int(JsonNode? n, string key) => n?[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
    static string? Text(JsonNode? n, string key) => n?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
    /// <summary>
    /// A missing or non-array value gives an empty sequence, and elements that are not objects are
    /// skipped, so callers can loop without testing.
    /// </summary>
    static IEnumerable<JsonObject> List(JsonNode? n, string key) => (n?[key] as JsonArray ?? []).OfType<JsonObject>();
    static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);

    void Problem(string where, string what) => _problems.Add($"{where}: {what}");
    string EpisodeAt(int index) => _episodes.TryGetValue(index, out var e) ? $"{Episodes} row {e.Line} (episode {index})" : $"episode {index}";

    /// <summary>
    /// An unknown code gives -1, which stays apart from 0, the result for an item whose row has no
    /// ITEM_TYPE.
    /// </summary>
    int ItemType(int code) => _items.TryGetValue(code, out var i) ? Int(i, "ITEM_TYPE") : -1;
    bool IsFavourCharacter(int code) => _t.Character.Any(c => Int(c, "INDEX") == code && Int(c, "MAX_FAVOR") > 0);

    /// <summary>A reward that is gems, favour for a lead, or an item of the item table.</summary>
    void CheckReward(string where, int code, int qty, int type)
    {
        // An entry with neither code nor quantity is an empty slot. A code with quantity 0 is
        // still checked.
        if (code == 0 && qty == 0) return;
        // An untyped reward (type 0) with a code from 1 to 7 means favour for that character. So
        // code 3 with type 0 is favour for character 3, while code 3 with type 2 is looked up as
        // an item.
        if (type == FavorType || (type == 0 && code is >= 1 and <= 7))
        {
            if (!IsFavourCharacter(code)) Problem(where, $"favour for character {code}, who has no favour");
            return;
        }
        if (code == Gems) return;
        // Stops here, since a missing item would otherwise be reported a second time through the
        // note or gallery lookup.
        if (!_items.ContainsKey(code)) { Problem(where, $"reward item {code} is not in the item table"); return; }
        if (type == NoteType && !_t.Note.Any(n => Int(n, "ITEM_CODE") == code)) Problem(where, $"note {code} has no row in the note table");
        if (type == IllustType && !_t.Gallery.Any(g => Int(g, "ITEM_CODE") == code)) Problem(where, $"illustration {code} has no row in the gallery");
    }

    void CheckEpisodes()
    {
        // Sorted by row, because a dictionary promises no enumeration order and the report has to
        // be stable.
        foreach (var (index, (row, line)) in _episodes.OrderBy(e => e.Value.Line))
        {
            var where = EpisodeAt(index);
            var file = Text(row, "DIRECTION_FILE");
            if (string.IsNullOrEmpty(file)) Problem(where, "no DIRECTION_FILE");
            else if (!_scripts.ContainsKey(file)) Problem(where, $"no script story/{file}.json");
            if (!_t.TextCodes.Contains(index)) Problem(where, $"no title: text {index} is not in the text table");
            if (_items.ContainsKey(index)) Problem(where, $"its INDEX {index} is also an item code, so the title and the item's name would be one text");
            // An episode's NEXT is a scene number, matched against CURRENT. It is not an INDEX,
            // unlike the NEXT of a choice.
            var next = Int(row["SCENE_NUMBER"], "NEXT");
            if (next != 0 && !_episodes.Values.Any(e => Int(e.Row["SCENE_NUMBER"], "CURRENT") == next)) Problem(where, $"NEXT {next} is no episode's scene");
            // Type 0 is passed for episode rewards, so codes 1 to 7 count as favour here.
            foreach (var r in List(row, "REWARD")) CheckReward(where, Int(r, "ITEM_CODE"), Int(r, "QTY"), 0);
            if (Int(row, "TYPE") == Gift)
            {
                var gift = Int(row["PAY"], "NEED_INDEX");
                // ItemType 2 is a gift. A missing item gives -1 and so lands in the same message.
                if (ItemType(gift) != 2) Problem(where, $"gift episode paid with {gift}, which is not a gift item");
            }
            foreach (var c in List(row, "IF"))
                if (Int(c, "NEED_TYPE") == FavorType && !IsFavourCharacter(Int(c, "NEED_INDEX")))
                    Problem(where, $"needs favour of character {Int(c, "NEED_INDEX")}, who has no favour");
        }
    }

    void CheckScripts()
    {
        // Ordinal order keeps the report the same whatever the machine's culture.
        foreach (var (file, rows) in _scripts.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            var labelTags = new Dictionary<int, int>();
            foreach (var row in rows.OfType<JsonObject>())
            {
                var index = Int(row, "INDEX");
                var where = $"story/{file}.json row {index}";
                var reward = row["REWARD"];
                // A row gives something only when code and quantity are both set; with either at 0
                // the reward is ignored.
                if (Int(reward, "ITEM_CODE") != 0 && Int(reward, "QTY") != 0)
                {
                    if (Int(reward, "TYPE") != NoteType) Problem(where, "a row reward must be a NOTE (only notes are given by rows)");
                    else CheckReward(where, Int(reward, "ITEM_CODE"), Int(reward, "QTY"), NoteType);
                }
                var ko = Text(row["SCRIPT"], "KOREAN");
                if (ko != null) CheckParticles(where, ko);
                var group = Int(row["SELECT"], "GROUP_CODE");
                if (group == 0 || !_groups.TryGetValue(group, out var choices)) continue;
                // A fresh set for each row that offers a group: tags must differ among the choices
                // offered together, but another group in the script may use them again.
                var tags = new HashSet<int>();
                foreach (var c in choices)
                {
                    var label = Int(c, "BUTTON_INDEX");
                    var labelRow = rows.OfType<JsonObject>().FirstOrDefault(r => Int(r, "INDEX") == label);
                    if (labelRow == null) continue; // the compiler names labels outside the script
                    var tag = Int(labelRow["SCRIPT"], "SELECT_TYPE");
                    // The row whose INDEX is one lower, wherever it stands in the array. If label
                    // 40 and row 39 both carry TAG 2, the label sits inside its branch instead of
                    // opening it.
                    var before = rows.OfType<JsonObject>().FirstOrDefault(r => Int(r, "INDEX") == label - 1);
                    if (tag == 0) Problem($"story/{file}.json row {label}", $"label of choice {Int(c, "SELECT_INDEX")} has no branch TAG");
                    else if (before != null && Int(before["SCRIPT"], "SELECT_TYPE") == tag)
                        Problem($"story/{file}.json row {label}", $"label of choice {Int(c, "SELECT_INDEX")} is not the first row of its branch (row {label - 1} has TAG {tag} too)");
                    else if (!tags.Add(tag)) Problem($"story/{file}.json row {label}", $"label of choice {Int(c, "SELECT_INDEX")} repeats TAG {tag} of another choice of group {group}");
                    if (string.IsNullOrEmpty(Text(labelRow["SCRIPT"], "ENGLISH"))) Problem($"story/{file}.json row {label}", $"label of choice {Int(c, "SELECT_INDEX")} has no line");
                    labelTags[label] = tag;
                }
            }
        }
    }

    // After "{0}" (the player's name) a particle that changes with the name's last syllable must be a marker.
    static readonly string[] kBareParticles = ["이", "가", "을", "를", "은", "는", "와", "과", "아", "야", "랑", "로", "으로"];

    /// <summary>
    /// Looks at the text right after each "{0}". "{0}가 왔다" is reported, since a space ends the
    /// particle; "{0}가방" is not, since 방 continues the word; "{0}(이)가" passes because it starts
    /// with a bracket. 이 and 아 are reported even when more Hangul follows, so "{0}이랑" is caught as
    /// well.
    /// </summary>
    void CheckParticles(string where, string ko)
    {
        // Each search resumes 3 characters on, the length of "{0}", so every occurrence is tested
        // once.
        for (var at = ko.IndexOf("{0}", StringComparison.Ordinal); at >= 0; at = ko.IndexOf("{0}", at + 3, StringComparison.Ordinal))
        {
            var rest = ko[(at + 3)..];
            var bare = kBareParticles.FirstOrDefault(p => rest.StartsWith(p, StringComparison.Ordinal)
                && (rest.Length == p.Length || !IsHangul(rest[p.Length]) || p is "이" or "아"));
            if (bare != null) Problem(where, $"\"{{0}}{bare}\" fits only some names; write the particle as a marker such as \"{{0}}(이)가\"");
        }
    }

    /// <summary>
    /// The Unicode block of precomposed Hangul syllables; single jamo letters fall outside it.
    /// </summary>
    static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';

    void CheckChoices()
    {
        var seen = new HashSet<int>();
        for (var n = 0; n < _t.Select.Count; n++)
        {
            var c = _t.Select[n];
            var where = $"{Choices} row {n + 1} (choice {Int(c, "SELECT_INDEX")})";
            if (!seen.Add(Int(c, "SELECT_INDEX"))) Problem(where, "SELECT_INDEX used by an earlier choice");
            // A choice's NEXT is an episode INDEX, so it is looked up in _episodes and not among
            // the scene numbers.
            var next = Int(c, "NEXT");
            if (next != 0 && !_episodes.ContainsKey(next)) Problem(where, $"NEXT {next} is no episode");
            foreach (var r in List(c, "REWARD")) CheckReward(where, Int(r, "ITEM_CODE"), Int(r, "QTY"), Int(r, "TYPE"));
            var pay = Int(c["PAY"], "NEED_INDEX");
            // 0 means the choice is free, and gems have no item row to look up.
            if (pay != 0 && pay != Gems)
            {
                var type = ItemType(pay);
                if (type < 0) Problem(where, $"paid with item {pay}, which is not in the item table");
                else if (type is 3 or 5 && !_t.Shop.Any(s => Int(s, "INDEX") == pay))
                    Problem(where, $"object choice for item {pay}, which no shop row with INDEX {pay} sells");
            }
            // A NEED_TYPE of 2 names an item, which for a choice must have ITEM_TYPE 5, a costume.
            foreach (var cond in List(c, "IF"))
                if (Int(cond, "NEED_TYPE") == 2 && ItemType(Int(cond, "NEED_INDEX")) != 5)
                    Problem(where, $"costume choice for {Int(cond, "NEED_INDEX")}, which is not a costume");
            var group = Int(c, "GROUP_CODE");
            // The reverse of the lookup in CheckScripts: there a script row leads to its choices,
            // here a choice must be named by some script row.
            if (!_scripts.Values.Any(rows => rows.OfType<JsonObject>().Any(r => Int(r["SELECT"], "GROUP_CODE") == group)))
                Problem(where, $"group {group} is offered by no script");
        }
    }

    void CheckTables()
    {
        for (var n = 0; n < _t.Gallery.Count; n++)
        {
            var g = _t.Gallery[n];
            var d = Int(g["REPLAY"], "DIRECTION_INDEX");
            // DIRECTION_INDEX 0 means the illustration replays nothing. The map spots below have
            // no such exemption: an INDEX of 0 is looked up like any other.
            if (d != 0 && !_episodes.ContainsKey(d)) Problem($"tables/Scripts/GALLERY.json row {n + 1} (illustration {Int(g, "ITEM_CODE")})", $"replays episode {d}, which is not in the episode table");
        }
        for (var n = 0; n < _t.StoryMap.Count; n++)
            foreach (var d in List(_t.StoryMap[n], "DIRECTION_INDEX"))
                if (!_episodes.ContainsKey(Int(d, "INDEX")))
                    Problem($"tables/Scripts/STORY_MAP.json row {n + 1} (spot {Int(_t.StoryMap[n], "INDEX")})", $"episode {Int(d, "INDEX")} is not in the episode table");
        for (var n = 0; n < _t.Note.Count; n++)
            if (ItemType(Int(_t.Note[n], "ITEM_CODE")) != 7)
                Problem($"tables/Scripts/NOTE.json row {n + 1}", $"item {Int(_t.Note[n], "ITEM_CODE")} is not a note item");
    }

    /// <summary>The choice groups a script offers, with their choices.</summary>
    IEnumerable<List<JsonObject>> GroupsOf(JsonObject episode)
    {
        // A missing script yields no groups and no message, because CheckEpisodes already reports
        // it.
        var file = Text(episode, "DIRECTION_FILE");
        if (file == null || !_scripts.TryGetValue(file, out var rows)) yield break;
        foreach (var r in rows.OfType<JsonObject>())
            if (Int(r["SELECT"], "GROUP_CODE") is var g and not 0 && _groups.TryGetValue(g, out var list)) yield return list;
    }

    /// <summary>
    /// Walks the episode table as the server moves a player: from the prologue along NEXT, into the branches the choices
    /// name, from an ending select to its chapter's normal ending; side episodes open by their conditions. The most favour
    /// a lead can have is the best choice of every group met on the way (a lead's own route counts only within it).
    /// </summary>
    void CheckReachable()
    {
        var prologue = _t.DirectionSeq.FirstOrDefault(r => Int(r, "TYPE") == Prologue);
        if (prologue == null) { Problem(Episodes, "no prologue episode"); return; }
        // Several episodes may share one scene number, so each scene maps to a list and Reach
        // tries every row in it. Scene 0 means "off the scene line" and is left out.
        var byScene = _t.DirectionSeq.Where(r => Int(r["SCENE_NUMBER"], "CURRENT") != 0)
            .GroupBy(r => Int(r["SCENE_NUMBER"], "CURRENT")).ToDictionary(g => g.Key, g => g.ToList());

        // Best favour per character from one set of episodes.
        Dictionary<int, int> Favour(IEnumerable<JsonObject> episodes)
        {
            // Takes the largest reward per character within a group, then adds the groups up.
            // Choices worth 2 and 5 to character 3 count as 5, and a later group worth 3 makes 8.
            // Each character's best is taken separately, so the totals for two characters may rest
            // on different choices of one group. A negative reward counts as 0.
            var best = new Dictionary<int, int>();
            foreach (var e in episodes)
                foreach (var group in GroupsOf(e))
                {
                    var inGroup = new Dictionary<int, int>();
                    foreach (var c in group)
                        foreach (var r in List(c, "REWARD"))
                            if (Int(r, "TYPE") == FavorType)
                                inGroup[Int(r, "ITEM_CODE")] = Math.Max(inGroup.GetValueOrDefault(Int(r, "ITEM_CODE")), Int(r, "QTY"));
                    foreach (var (ch, q) in inGroup) best[ch] = best.GetValueOrDefault(ch) + q;
                }
            return best;
        }
        // Chapters 1 and 2 count in full for every episode, whichever path led there. Holds
        // therefore leaves them out of the route's share, or they would be added twice.
        var common = Favour(_t.DirectionSeq.Where(r => Int(r, "CHAPTER") is 1 or 2));

        // True when every IF entry can hold; a NEED_TYPE with no case below does not block. For
        // favour, a need of 30 with 18 from the common chapters and 10 from the route gives 28, so
        // it fails.
        bool Holds(JsonObject episode, IEnumerable<JsonObject> before, bool anyEnding)
        {
            foreach (var c in List(episode, "IF"))
            {
                var need = Int(c, "NEED_INDEX");
                var qty = Int(c, "NEED_QTY");
                switch (Int(c, "NEED_TYPE"))
                {
                    case FavorType:
                        // A side episode (chapter 0) may follow any route; a route episode only its own.
                        var route = Favour(before.Where(b => Int(b, "CHAPTER") is not (1 or 2)
                            && (Int(episode, "CHAPTER") == 0 || Int(b, "CHAPTER") == Int(episode, "CHAPTER"))));
                        if (common.GetValueOrDefault(need) + route.GetValueOrDefault(need) < qty) return false;
                        break;
                    case 2: if (ItemType(need) < 0) return false; break;
                    // Asks only that the named episode exists in the table, not that the walk has
                    // reached it.
                    case 3: if (!_episodes.ContainsKey(need)) return false; break;
                    case 5: if (!anyEnding) return false; break;
                }
            }
            return true;
        }

        var reached = new HashSet<int>();
        // The reason an episode was refused, by INDEX. It may remain after another path opens the
        // episode, which does no harm because only unreached ones are reported.
        var why = new Dictionary<int, string>();
        var queue = new Queue<(JsonObject Episode, List<JsonObject> Before)>();
        // Opens each episode of the scene whose conditions hold for this path. A refused one stays
        // unmarked, so a later path can try it again.
        void Reach(int scene, List<JsonObject> before)
        {
            if (!byScene.TryGetValue(scene, out var rows)) return;
            foreach (var r in rows)
            {
                var index = Int(r, "INDEX");
                if (reached.Contains(index)) continue;
                if (!Holds(r, before, false)) { why.TryAdd(index, "its favour condition cannot be met by the choices before it"); continue; }
                // Marked before it is queued, so each episode is queued at most once and a loop in
                // NEXT ends. The path kept with it is that of its first arrival.
                reached.Add(index);
                queue.Enqueue((r, [.. before, r]));
            }
        }
        reached.Add(Int(prologue, "INDEX"));
        queue.Enqueue((prologue, [prologue]));
        while (queue.Count > 0)
        {
            // The path in before ends with e itself. Following episodes get all of it, but the
            // EX_SCENE_NUMBER scene replaces e and gets it without the last entry: [P, A, B]
            // becomes [P, A], so favour from B's choices does not count.
            var (e, before) = queue.Dequeue();
            var next = Int(e["SCENE_NUMBER"], "NEXT");
            if (next != 0) Reach(next, before);
            // A date's other evening (spent alone) is played in its place.
            if (Int(e, "EX_SCENE_NUMBER") is var extra and not 0) Reach(extra, before[..^1]);
            // Each target INDEX is turned into its scene number, so all rows sharing that scene
            // are tried. A target without a scene number opens nothing here and is left to the
            // side-episode pass.
            foreach (var group in GroupsOf(e))
                foreach (var c in group)
                    if (Int(c, "NEXT") is var target and not 0 && _episodes.TryGetValue(target, out var t))
                        Reach(Int(t.Row["SCENE_NUMBER"], "CURRENT"), before);
            if (Int(e, "TYPE") == EndingSelect)
                foreach (var normal in _t.DirectionSeq.Where(r => Int(r, "TYPE") == NormalEnding && Int(r, "CHAPTER") == Int(e, "CHAPTER")))
                    Reach(Int(normal["SCENE_NUMBER"], "CURRENT"), before);
        }

        // Side episodes: off the scene line, open once their conditions can hold.
        var endings = reached.Any(i => Int(_episodes[i].Row, "TYPE") is CharacterEnding or NormalEnding or Hidden);
        foreach (var r in _t.DirectionSeq.Where(r => Int(r["SCENE_NUMBER"], "CURRENT") == 0 || Int(r, "TYPE") == Hidden))
        {
            var index = Int(r, "INDEX");
            if (reached.Contains(index)) continue;
            var type = Int(r, "TYPE");
            // Evaluated afresh each time Holds reads it, so a side episode opened earlier in this
            // pass can add favour for those further down the table. Row order therefore matters.
            var route = _t.DirectionSeq.Where(b => reached.Contains(Int(b, "INDEX")));
            // Holds is asked only for these four types. A row of another type without a scene
            // number stays unreached and is reported below.
            if (type is Gift or Memory or Event or Hidden && Holds(r, route, endings)) reached.Add(index);
        }

        // Whatever neither pass opened is reported in table order, with the refusal reason when
        // Reach recorded one.
        foreach (var (index, (row, _)) in _episodes.OrderBy(e => e.Value.Line))
        {
            if (reached.Contains(index)) continue;
            var ending = Int(row, "TYPE") is BadEnding or CharacterEnding or NormalEnding or Hidden;
            Problem(EpisodeAt(index), (ending ? "this ending is reached by no choices from the prologue" : "unreachable from the prologue")
                + (why.TryGetValue(index, out var w) ? $" ({w})" : ""));
        }
    }
}
