using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests.User;

/// <summary>A server with a small set of tables and a clock the test moves, and one signed-in player.</summary>
public sealed class UserRig : IAsyncDisposable
{
    public sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 3, 10, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private readonly string _tables;
    public ServerRig Rig { get; private set; } = null!;
    public Session Player { get; private set; } = null!;
    public Clock Time { get; } = new();

    private UserRig(string tables) => _tables = tables;

    public static async Task<UserRig> StartAsync(string db)
    {
        var tables = Path.Combine(Path.GetTempPath(), "qm-user-tables", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tables);
        File.WriteAllText(Path.Combine(tables, "ITEM.json"), """
            [{"ITEM_TYPE":1,"ITEM_CODE":200,"CHAR_CODE":0},
             {"ITEM_TYPE":1,"ITEM_CODE":201,"CHAR_CODE":0},
             {"ITEM_TYPE":4,"ITEM_CODE":3201,"CHAR_CODE":2},
             {"ITEM_TYPE":4,"ITEM_CODE":3202,"CHAR_CODE":2},
             {"ITEM_TYPE":5,"ITEM_CODE":4201,"CHAR_CODE":2},
             {"ITEM_TYPE":5,"ITEM_CODE":4301,"CHAR_CODE":3},
             {"ITEM_TYPE":3,"ITEM_CODE":5201,"CHAR_CODE":2},
             {"ITEM_TYPE":3,"ITEM_CODE":2001,"CHAR_CODE":2}]
            """);
        File.WriteAllText(Path.Combine(tables, "CHARACTER.json"), """
            [{"INDEX":1,"MAX_FAVOR":0},{"INDEX":2,"MAX_FAVOR":100},{"INDEX":3,"MAX_FAVOR":100}]
            """);
        File.WriteAllText(Path.Combine(tables, "ATTENDANCE.json"), """
            [{"INDEX":1,"REWARD":[{"ITEM_CODE":200,"QTY":5}]},
             {"INDEX":2,"REWARD":[{"ITEM_CODE":200,"QTY":10},{"ITEM_CODE":201,"QTY":1}]},
             {"INDEX":3,"REWARD":[{"ITEM_CODE":201,"QTY":2}]}]
            """);
        File.WriteAllText(Path.Combine(tables, "LOBBY_ILLUST.json"), """
            [{"ITEM_CODE":3201,"ORDER":1,"BGM":""}]
            """);
        var rig = new UserRig(tables);
        rig.Rig = await ServerRig.StartAsync(db, o => { o.TablesFolder = tables; o.Clock = rig.Time; o.ExtraFunctions.Add(new Seed()); });
        rig.Player = await rig.Rig.GuestAsync();
        await rig.Rig.SignInLoadAsync(rig.Player);
        return rig;
    }

    public Task<JsonObject> UserAsync(int apiType, JsonObject? keys = null) => CallAsync("user", apiType, keys);

    public Task<JsonObject> CallAsync(string function, int apiType, JsonObject? keys = null)
    {
        var e = ServerRig.Envelope(Player.Uid, apiType);
        if (keys != null) foreach (var (k, v) in keys) e[k] = v?.DeepClone();
        return Rig.CallAsync(function, Player, e);
    }

    /// <summary>The stored document, as the next sign-in load sees it.</summary>
    public Task<JsonObject> DocumentAsync() => Rig.SignInLoadAsync(Player);

    /// <summary>Writes into the stored document: each member of <paramref name="set"/> is merged into the
    /// section of that name (objects) or replaces it.</summary>
    public Task SeedAsync(JsonObject set) =>
        Rig.CallAsync("testseed", Player, new JsonObject { ["UUID"] = Player.Uid, ["SET"] = set });

    public Task GiveAsync(int itemCode, int qty) => SeedAsync(new JsonObject
    {
        ["ITEM"] = new JsonObject { [itemCode.ToString()] = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = itemCode, ["QTY"] = qty, ["DT"] = 1L } },
    });

    private sealed class Seed : IGameFunction
    {
        public string Name => "testseed";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            var doc = context.Player.WholeDocument();
            foreach (var (key, value) in (JsonObject)context.Argument!["SET"]!)
            {
                if (value is JsonObject add && doc[key] is JsonObject have)
                    foreach (var (k, v) in add) have[k] = v?.DeepClone();
                else doc[key] = value?.DeepClone();
            }
            context.Player.MarkChanged();
            return ValueTask.FromResult(new JsonObject());
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Rig.DisposeAsync();
        try { Directory.Delete(_tables, true); } catch (IOException) { }
    }
}
