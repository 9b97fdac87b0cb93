using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Quillmere.GameServer;

namespace Quillmere.Bench;

/// <summary>
/// Calls per second and latency of the sign-in load ("user" API type 1) and the heartbeat ("onUpdateActiveDT")
/// from 64 concurrent players on loopback, on SQLite and on PostgreSQL (QUILLMERE_TEST_PG or --pg CONNECTION).
/// Arguments: [--pg CONNECTION] [--seconds N] [--players N].
/// </summary>
public sealed class ServerCallsBenchmark : IBenchmark
{
    public string Name => "server-calls";

    private sealed record Player(string Uid, string Token, string SignInBody, string HeartbeatBody);

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        var (pg, seconds, players) = LoadPhase.Arguments(args);
        await LoadPhase.OnBothDatabases(pg, (db, connection) => MeasureAsync(db, connection, players, seconds));
    }

    private static Task MeasureAsync(string db, string? pg, int playerCount, double seconds) =>
        LoadPhase.WithServerAsync(db, pg, playerCount, _ => { }, async http =>
        {
            var players = new Player[playerCount];
            for (var i = 0; i < playerCount; i++)
            {
                var answer = JsonNode.Parse(await Post(http, "auth/anonymous", "{}", null))!;
                var uid = answer["uid"]!.GetValue<string>();
                var signIn = new JsonObject { ["UUID"] = uid, ["LOCAL_DT"] = "1700000000000", ["API_TYPE"] = 1, ["SERVER_VERSION"] = 1 }.ToJsonString();
                var beat = new JsonObject { ["UUID"] = uid, ["PACKET"] = "1700000000000" }.ToJsonString();
                players[i] = new Player(uid, answer["token"]!.GetValue<string>(), signIn, beat);
                await Post(http, "functions/user", signIn, players[i].Token);
            }

            // Warm-up of both calls, so that the measured phases run compiled code as a server would.
            await Phase(http, players, "user", p => p.SignInBody, 2.0, null, db);
            await Phase(http, players, "onUpdateActiveDT", p => p.HeartbeatBody, 1.0, null, db);
            await Phase(http, players, "user", p => p.SignInBody, seconds, "sign-in load (user 1)", db);
            await Phase(http, players, "onUpdateActiveDT", p => p.HeartbeatBody, seconds, "heartbeat (onUpdateActiveDT)", db);
        });

    private static Task Phase(HttpClient http, Player[] players, string function, Func<Player, string> body,
        double seconds, string? label, string db) =>
        LoadPhase.RunAsync(players, seconds, label, db, p => LoadPhase.Timed(http, "functions/" + function, body(p), p.Token));

    private static Task<string> Post(HttpClient http, string path, string body, string? token) => LoadPhase.Post(http, path, body, token);
}
