using Microsoft.Extensions.Configuration;
using Quillmere.GameServer;

// Runs the game server alone. Settings: appsettings.json, then QUILLMERE_* environment variables
// (QUILLMERE_PORT, QUILLMERE_DATA_FOLDER, ...), then the command line (--port 5180, --data-folder DIR, ...).
var switches = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["--port"] = "PORT", ["--host"] = "HOST", ["--data-folder"] = "DATA_FOLDER", ["--content-folder"] = "CONTENT_DIR",
    ["--database"] = "DATABASE", ["--connection-string"] = "CONNECTION_STRING", ["--log-level"] = "LOG_LEVEL",
};
var config = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
    .AddEnvironmentVariables("QUILLMERE_")
    .AddCommandLine(args, switches)
    .Build();

string? Setting(params string[] keys) => keys.Select(k => config[k]).FirstOrDefault(v => !string.IsNullOrEmpty(v));

var options = new GameServerOptions
{
    Port = int.Parse(Setting("PORT", "GameServer:Port") ?? "5180"),
    Host = Setting("HOST", "GameServer:Host") ?? "127.0.0.1",
    DataFolder = Setting("DATA_FOLDER", "GameServer:DataFolder") ?? GameServerOptions.DefaultDataFolder(),
    ContentFolder = Setting("CONTENT_DIR", "CONTENT_FOLDER", "GameServer:ContentFolder"),
    Database = Setting("DATABASE", "GameServer:Database") ?? "sqlite",
    ConnectionString = Setting("CONNECTION_STRING", "GameServer:ConnectionString"),
    SigningKey = Setting("SIGNING_KEY", "GameServer:SigningKey"),
    IdentitySecret = Setting("IDENTITY_SECRET", "GameServer:IdentitySecret"),
    AdminKey = Setting("ADMIN_KEY", "GameServer:AdminKey"),
    LogLevel = Enum.Parse<Microsoft.Extensions.Logging.LogLevel>(Setting("LOG_LEVEL", "GameServer:LogLevel") ?? "Information", true),
};
if (Setting("TOKEN_LIFETIME", "GameServer:TokenLifetime") is { } lifetime) options.TokenLifetime = TimeSpan.Parse(lifetime);

await using var host = await GameServerHost.StartAsync(options);
Console.WriteLine($"Quillmere game server: {host.BaseUrl} (content {host.ContentBaseUrl}); Ctrl+C stops it");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
await stop.Task;
