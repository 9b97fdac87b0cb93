using Amazon.Runtime;
using Amazon.S3;
using Npgsql;
using Quillmere.GameServer;
using Quillmere.Tools.Cli;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Tests.Developer;

/// <summary>One run of the tools' command line: exit code and what it printed.</summary>
public sealed record ToolRunResult(int Exit, string Output, string Error)
{
    public string All => Output + Error;
}

/// <summary>
/// An operator's desk for one test: a game server in this process (SQLite, or the PostgreSQL the test script started)
/// with an administrator key, a scratch repository root for the settings assets, and the tools run as commands.
/// Every run is checked to print no credential.
/// </summary>
public sealed class OperatorRig : IAsyncDisposable
{
    public const string AdminKey = "operator-admin-key-0123456789";
    /// <summary>s3rver accepts its own key pair only.</summary>
    public const string StorageKey = "S3RVER";
    public const string StorageSecret = "S3RVER";

    /// <summary>The record the server answers until the tools push one.</summary>
    public const string ServerData = """{"AOS":{"ESSENTIAL_VERSION":30,"REVIEW_VERSION":0,"URL":"https://store.example/quillmere","VERSION":{"1.0":{"SERVER_VERSION":1,"BUNDLE_VERSION":1,"VERSION_CODE":30}}},"NOTICE":{}}""";

    public static readonly TheoryData<string> Databases = new() { "sqlite", "postgres" };

    private readonly string _database;
    private readonly string? _schema;

    private OperatorRig(string database, string? schema)
    {
        _database = database;
        _schema = schema;
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-operator-").FullName;
    public GameServerHost Server { get; private set; } = null!;
    public Dictionary<string, string?> Env { get; } = new(StringComparer.Ordinal);
    public string? ContentFolder { get; init; }

    public static async Task<OperatorRig> StartAsync(string database = "sqlite", string? contentFolder = null)
    {
        string? schema = null;
        if (database == "postgres")
        {
            Pg();
            schema = "qm_tools_" + Guid.NewGuid().ToString("N")[..12];
        }
        var rig = new OperatorRig(database, schema) { ContentFolder = contentFolder };
        await rig.BootAsync();
        rig.Env["QUILLMERE_ADMIN_KEY"] = AdminKey;
        rig.Env["QUILLMERE_SERVER_URL"] = rig.Server.BaseUrl;
        return rig;
    }

    public static string Pg()
    {
        var cs = Environment.GetEnvironmentVariable("QUILLMERE_TEST_PG");
        if (!string.IsNullOrEmpty(cs)) return cs;
        Skip.If(true, "QUILLMERE_TEST_PG is not set: PostgreSQL case skipped (./test.sh starts a server)");
        return "";
    }

    private async Task BootAsync()
    {
        var options = new GameServerOptions
        {
            DataFolder = Path.Combine(Root, "server"),
            Database = _database,
            Port = 0,
            AdminKey = AdminKey,
            ContentFolder = ContentFolder,
            ServerDataJson = ContentFolder == null ? ServerData : null,
        };
        if (_schema != null) options.ConnectionString = new NpgsqlConnectionStringBuilder(Pg()) { SearchPath = _schema }.ConnectionString;
        Server = await GameServerHost.StartAsync(options);
    }

    /// <summary>Stops the server and starts a new one on the same database (a new address too).</summary>
    public async Task RestartAsync()
    {
        await Server.StopAsync();
        await BootAsync();
        Env["QUILLMERE_SERVER_URL"] = Server.BaseUrl;
    }

    public async Task<ToolRunResult> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await ToolCli.RunAsync(args, output, error, new ToolSettings(Env, null), Root);
        var result = new ToolRunResult(exit, output.ToString(), error.ToString());
        Assert.DoesNotContain(AdminKey, result.All);
        Assert.DoesNotContain(StorageSecret, result.All);
        return result;
    }

    /// <summary>Runs and expects exit 0.</summary>
    public async Task<ToolRunResult> OkAsync(params string[] args)
    {
        var r = await RunAsync(args);
        Assert.True(r.Exit == 0, $"{string.Join(' ', args)} exited {r.Exit}:\n{r.All}");
        return r;
    }

    /// <summary>Runs and expects exit 1 with <paramref name="reason"/> among the output.</summary>
    public async Task<ToolRunResult> RefusedAsync(string reason, params string[] args)
    {
        var r = await RunAsync(args);
        Assert.True(r.Exit == 1, $"{string.Join(' ', args)} exited {r.Exit}, expected a refusal:\n{r.All}");
        Assert.Contains(reason, r.All);
        return r;
    }

    public string Path_(params string[] parts) => Path.Combine([Root, .. parts]);

    // ---- object storage ----

    /// <summary>The S3-compatible endpoint the test script started; skips when there is none.</summary>
    public static string S3Endpoint()
    {
        var url = Environment.GetEnvironmentVariable("QUILLMERE_TEST_S3");
        Skip.If(string.IsNullOrEmpty(url), "QUILLMERE_TEST_S3 is not set: object-storage case skipped (./test.sh starts s3rver)");
        return url!;
    }

    /// <summary>A fresh bucket on the endpoint, and the tools' storage settings pointed at it.</summary>
    public async Task<string> UseNewBucketAsync()
    {
        var endpoint = S3Endpoint();
        var bucket = "qm-" + Guid.NewGuid().ToString("N")[..16];
        using var client = Client(endpoint);
        await client.PutBucketAsync(bucket);
        Env["QUILLMERE_STORAGE_URL"] = endpoint;
        Env["QUILLMERE_STORAGE_ACCESS_KEY"] = StorageKey;
        Env["QUILLMERE_STORAGE_SECRET_KEY"] = StorageSecret;
        return bucket;
    }

    public static AmazonS3Client Client(string endpoint) => new(new BasicAWSCredentials(StorageKey, StorageSecret),
        new AmazonS3Config
        {
            ServiceURL = endpoint, ForcePathStyle = true, AuthenticationRegion = "us-east-1",
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        });

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        if (_schema != null)
        {
            await using var c = new NpgsqlConnection(Pg());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{_schema}\" CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
