/*
 * Builds a GameServerOptions from layered configuration, starts a GameServerHost with it, then
 * sleeps on a task that a stop signal completes and shuts the host down. The options are parsed
 * before the signal handlers are registered and before the host starts, so a malformed value ends
 * the process with nothing running. A bad setting and a GameServerStartException both print one
 * line to standard error and return exit code 2; an ordinary stop returns 0.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Quillmere.GameServer;

// Runs the game server alone. Settings: appsettings.json, then QUILLMERE_* environment variables
// (QUILLMERE_PORT, QUILLMERE_DATA_FOLDER, ...), then the command line (--port 5180, --data-folder DIR, ...).
// Relative folders are taken from the directory the server was started in. SIGTERM and SIGINT stop it after the
// requests in flight have been answered.
var switches = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
{
    ["--port"] = "PORT", ["--host"] = "HOST", ["--data-folder"] = "DATA_FOLDER", ["--content-folder"] = "CONTENT_DIR",
    ["--tables-folder"] = "TABLES_FOLDER", ["--database"] = "DATABASE", ["--connection-string"] = "CONNECTION_STRING",
    ["--log-level"] = "LOG_LEVEL",
};

GameServerOptions options;
try
{
    // Later sources override earlier ones, so an appsettings.json in the working directory beats
    // the one beside the program. The environment prefix is stripped, so QUILLMERE_PORT arrives
    // under the key PORT, the same key the switch map gives to --port.
    var config = new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true)
        .AddEnvironmentVariables("QUILLMERE_")
        .AddCommandLine(args, switches)
        .Build();

    // Keys are tried in order and the first non-empty value wins, so a flat PORT is preferred to
    // GameServer:Port, and a variable set to an empty string counts as unset.
    string? Setting(params string[] keys) => keys.Select(k => config[k]).FirstOrDefault(v => !string.IsNullOrEmpty(v));
    string? Folder(params string[] keys) => Setting(keys) is { } f ? Path.GetFullPath(f) : null;

    options = new GameServerOptions
    {
        Port = int.Parse(Setting("PORT", "GameServer:Port") ?? "5180"),
        Host = Setting("HOST", "GameServer:Host") ?? "127.0.0.1",
        DataFolder = Folder("DATA_FOLDER", "GameServer:DataFolder") ?? GameServerOptions.DefaultDataFolder(),
        ContentFolder = Folder("CONTENT_DIR", "CONTENT_FOLDER", "GameServer:ContentFolder"),
        TablesFolder = Folder("TABLES_FOLDER", "GameServer:TablesFolder"),
        Database = Setting("DATABASE", "GameServer:Database") ?? "sqlite",
        ConnectionString = Setting("CONNECTION_STRING", "GameServer:ConnectionString"),
        SigningKey = Setting("SIGNING_KEY", "GameServer:SigningKey"),
        IdentitySecret = Setting("IDENTITY_SECRET", "GameServer:IdentitySecret"),
        AdminKey = Setting("ADMIN_KEY", "GameServer:AdminKey"),
        LogLevel = Enum.Parse<Microsoft.Extensions.Logging.LogLevel>(Setting("LOG_LEVEL", "GameServer:LogLevel") ?? "Information", true),
        RequireContent = true,
    };
    // TimeSpan.Parse reads a bare number as days: "12" is twelve days, "12:00:00" twelve hours.
    // When unset, the options keep their own default.
    if (Setting("TOKEN_LIFETIME", "GameServer:TokenLifetime") is { } lifetime) options.TokenLifetime = TimeSpan.Parse(lifetime);
    if (Setting("REWARDED_AD_SECONDS", "GameServer:RewardedAdSeconds") is { } adSeconds)
        options.RewardedAdLength = TimeSpan.FromSeconds(double.Parse(adSeconds, System.Globalization.CultureInfo.InvariantCulture));
}
catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
{
    Console.Error.WriteLine($"Quillmere game server cannot start: a setting is not valid: {e.Message}");
    return 2;
}

// Continuations run asynchronously so that the shutdown below does not execute inside the signal
// handler's TrySetResult call.
var stop = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
// Cancel suppresses the default termination, leaving time for an orderly stop. Registering before
// StartAsync means a signal during startup is remembered and the later await returns at once;
// TrySetResult ignores repeated signals.
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult("SIGTERM"); });
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult("SIGINT"); });

GameServerHost host;
try
{
    host = await GameServerHost.StartAsync(options);
}
catch (GameServerStartException e)
{
    Console.Error.WriteLine($"Quillmere game server cannot start: {e.Message}");
    return 2;
}

Console.WriteLine($"Quillmere game server: {host.BaseUrl} (content {options.ContentFolder} as {host.ContentBaseUrl}); SIGTERM or Ctrl+C stops it");
var signal = await stop.Task;
Console.WriteLine($"{signal}: stopping after the requests in flight");
await host.StopAsync();
Console.WriteLine("Quillmere game server stopped");
return 0;
