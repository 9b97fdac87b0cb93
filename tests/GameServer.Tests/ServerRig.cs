/*
 * Runs a game server inside the test process and talks to it over HTTP, so a test covers routes,
 * tokens and storage together. StartAsync picks a fresh data folder and, for PostgreSQL, a fresh
 * schema name; BootAsync then starts the host and points the client at it. The sign-in helpers go
 * through PostJsonAsync and CallAsync, which assert status 200, so a test that expects another
 * status uses SendAsync directly. Disposal stops the servers before it removes their storage.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Quillmere.GameServer;

namespace Quillmere.GameServer.Tests;

/// <summary>
/// Uid goes into the UUID field of a request and Token into its bearer header; tests mix the two
/// from different sessions to provoke refusals.
/// </summary>
public sealed record Session(string Uid, string Token);

/// <summary>A game server on loopback for one test, on SQLite or on the PostgreSQL the test script started.</summary>
public sealed class ServerRig : IAsyncDisposable
{
    public static readonly TheoryData<string> Databases = new() { "sqlite", "postgres" };

    private readonly Action<GameServerOptions>? _configure;
    private readonly string? _schema;

    private ServerRig(string database, string dataFolder, string? schema, Action<GameServerOptions>? configure)
    {
        Database = database;
        DataFolder = dataFolder;
        _schema = schema;
        _configure = configure;
    }

    /// <summary>
    /// Set by BootAsync after the configure callback has run. A twin starts from this same object,
    /// so it shares the schema and folder.
    /// </summary>
    private GameServerOptions _options = null!;
    private readonly List<GameServerHost> _twins = new();

    /// <summary>Another instance on the same database and data folder (as behind a load balancer).</summary>
    public async Task<GameServerHost> TwinAsync()
    {
        var twin = await GameServerHost.StartAsync(_options);
        _twins.Add(twin);
        return twin;
    }

    public string Database { get; }
    public string DataFolder { get; }
    public GameServerHost Host { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    /// <summary>Starts a server. For PostgreSQL without QUILLMERE_TEST_PG: skips, or fails when CI is set.</summary>
    public static async Task<ServerRig> StartAsync(string database, Action<GameServerOptions>? configure = null)
    {
        string? schema = null;
        if (database == "postgres")
        {
            Pg(); // skips or fails when there is no server
            // Twelve hex digits of a new GUID keep rigs apart on the shared server, and the
            // 20-character name fits PostgreSQL's 63-byte limit for identifiers.
            schema = "qm_test_" + Guid.NewGuid().ToString("N")[..12];
        }
        var folder = Path.Combine(Path.GetTempPath(), "qm-server-tests", Guid.NewGuid().ToString("N"));
        var rig = new ServerRig(database, folder, schema, configure);
        await rig.BootAsync();
        return rig;
    }

    /// <summary>The PostgreSQL connection string of this test run.</summary>
    public static string Pg()
    {
        var cs = Environment.GetEnvironmentVariable("QUILLMERE_TEST_PG");
        if (!string.IsNullOrEmpty(cs)) return cs;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            throw new InvalidOperationException("QUILLMERE_TEST_PG is not set: the PostgreSQL tests cannot run (start them through ./test.sh)");
        // Skip.If throws here, which a skippable test reports as skipped; the return below is
        // needed because the compiler can't see that.
        Skip.If(true, "QUILLMERE_TEST_PG is not set: PostgreSQL case skipped (./test.sh starts a server)");
        return "";
    }

    private async Task BootAsync()
    {
        // Port 0 asks the system for a free port, so rigs can run side by side; the real address
        // comes from Host.BaseUrl.
        var options = new GameServerOptions { DataFolder = DataFolder, Database = Database, Port = 0 };
        if (_schema != null)
            options.ConnectionString = new NpgsqlConnectionStringBuilder(Pg()) { SearchPath = _schema }.ConnectionString;
        // Runs after the defaults, so it can override them, and again on each restart, so objects
        // it captures, such as a clock, carry over.
        _configure?.Invoke(options);
        _options = options;
        Host = await GameServerHost.StartAsync(options);
        Http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl) };
    }

    /// <summary>Stops the server and starts it again on the same data folder and database.</summary>
    public async Task RestartAsync()
    {
        // Host and Http are replaced by the boot, so references taken before a restart are stale.
        // Twins keep running.
        Http.Dispose();
        await Host.StopAsync();
        await BootAsync();
    }

    public async Task<Session> GuestAsync()
    {
        var o = await PostJsonAsync("auth/anonymous", new JsonObject());
        return new Session(o["uid"]!.GetValue<string>(), o["token"]!.GetValue<string>());
    }

    public async Task<string> IdentityTokenAsync(string provider, string account) =>
        (await PostJsonAsync($"identity/{provider}/token", new JsonObject { ["account"] = account }))["idToken"]!.GetValue<string>();

    public async Task<Session> ProviderAsync(string provider, string account)
    {
        var id = await IdentityTokenAsync(provider, account);
        var o = await PostJsonAsync("auth/signin", new JsonObject { ["provider"] = provider, ["idToken"] = id });
        return new Session(o["uid"]!.GetValue<string>(), o["token"]!.GetValue<string>());
    }

    /// <summary>
    /// Builds a new object per call, so a caller may change or add fields without affecting other
    /// requests.
    /// </summary>
    public static JsonObject Envelope(string uuid, int apiType) => new()
    {
        ["UUID"] = uuid, ["LOCAL_DT"] = "1700000000000", ["API_TYPE"] = apiType, ["SERVER_VERSION"] = 1,
    };

    /// <summary>Calls a function and answers its reply object (HTTP 200 expected).</summary>
    public async Task<JsonObject> CallAsync(string function, Session? session, JsonObject? argument)
    {
        // A null argument is sent as an empty body. Game errors pass the assert below, because
        // they arrive with status 200 and an ERROR object; check them with ErrorCode.
        var (status, text) = await SendAsync(HttpMethod.Post, "functions/" + function, argument?.ToJsonString() ?? "", session?.Token);
        Assert.True(status == 200, $"{function} answered {status}: {text}");
        return (JsonObject)JsonNode.Parse(text)!;
    }

    public Task<JsonObject> SignInLoadAsync(Session s, string? name = null)
    {
        var e = Envelope(s.Uid, 1);
        if (name != null) e["NAME"] = name;
        return CallAsync("user", s, e);
    }

    /// <summary>
    /// Returns any status without throwing. A null body sends no content and a null token no
    /// Authorization header, while an empty token still sends the header.
    /// </summary>
    public async Task<(int Status, string Text)> SendAsync(HttpMethod method, string path, string? body, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonObject> PostJsonAsync(string path, JsonObject body, string? token = null)
    {
        var (status, text) = await SendAsync(HttpMethod.Post, path, body.ToJsonString(), token);
        Assert.True(status == 200, $"{path} answered {status}: {text}");
        return (JsonObject)JsonNode.Parse(text)!;
    }

    /// <summary>
    /// Null means the reply holds no ERROR or no CODE in it, which tests take as success.
    /// </summary>
    public static int? ErrorCode(JsonObject reply) => reply["ERROR"]?["CODE"]?.GetValue<int>();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var t in _twins) await t.StopAsync();
        await Host.StopAsync();
        // Runs after all hosts have stopped, so their open work can't block the drop. CASCADE
        // takes the tables along with the schema.
        if (_schema != null)
        {
            await using var c = new NpgsqlConnection(Pg());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // A folder that doesn't exist is tolerated as well, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { /* left for the OS to clean */ }
    }
}
