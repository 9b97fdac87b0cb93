/*
 * Starts and stops one game server inside the calling process. StartAsync checks the content if
 * asked to, builds a Kestrel web application, opens the chosen store, loads the keys and tables,
 * and wires the dispatcher and routes together before it listens. The base address is worked out
 * last, because it comes from the address the server actually bound. The returned host keeps the
 * application and the shared services, and StopAsync takes them down once, the store last. Process
 * signals are left to the caller.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quillmere.GameServer.Data;
using Quillmere.GameServer.Functions;
using Quillmere.GameServer.Http;
using Quillmere.GameServer.Identity;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer;

/// <summary>One running game server: started by the game (embedded), by tests, or by Program.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerServices _services;
    /// <summary>
    /// 0 while running, 1 once a stop has begun; an int so that Interlocked can swap it.
    /// </summary>
    private int _stopped;

    private GameServerHost(WebApplication app, ServerServices services)
    {
        _app = app;
        _services = services;
    }

    /// <summary>"http://host:port/".</summary>
    public string BaseUrl => _services.BaseUrl;

    /// <summary>BaseUrl + "content/": the root of the content folder as served.</summary>
    public string ContentBaseUrl => _services.ContentBaseUrl;

    internal IGameStore Store => _services.Store;
    internal ServerServices Services => _services;

    /// <summary>The server-data inputs, replaceable while running.</summary>
    public ServerDataSource ServerData => _services.ServerData;

    /// <summary>
    /// Returns only once the server is listening and BaseUrl is set. The caller owns the result and
    /// must stop or dispose it; on a failure inside the try block the store and the application are
    /// disposed here and the exception goes on to the caller.
    /// </summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var tablesFolder = Rules.RuleTables.ResolveFolder(options.TablesFolder, options.ContentFolder);
        if (options.RequireContent) CheckContent(options, tablesFolder);
        // Must come before the store and the secrets, which are given this folder to work in; an
        // existing folder is left as it is.
        Directory.CreateDirectory(options.DataFolder);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ApplicationName = "Quillmere.GameServer" });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // Framework messages need at least Warning, or the configured level if that is stricter:
        // Information (2) gives Warning (3), while Error (4) stays Error.
        builder.Logging.AddFilter("Microsoft", (Microsoft.Extensions.Logging.LogLevel)Math.Max((int)options.LogLevel, (int)Microsoft.Extensions.Logging.LogLevel.Warning));
        // Signals are the caller's to handle (Program stops on SIGTERM and SIGINT; inside the game they are the game's).
        builder.Services.AddSingleton<IHostLifetime, CallerLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024 * 1024;
            // Any host other than the two wildcards and "localhost" must be a literal IP address;
            // IPAddress.Parse throws on a DNS name.
            if (options.Host is "*" or "0.0.0.0") k.ListenAnyIP(options.Port);
            else if (options.Host == "localhost") k.ListenLocalhost(options.Port);
            else k.Listen(IPAddress.Parse(options.Host), options.Port);
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillmere.GameServer");

        // The database name is matched without regard to case. Sqlite keeps its file in the data
        // folder, while postgres needs a connection string.
        IGameStore store = options.Database.ToLowerInvariant() switch
        {
            "sqlite" => new SqliteGameStore(Path.Combine(options.DataFolder, "quillmere.db")),
            "postgres" or "postgresql" => new PostgresGameStore(options.ConnectionString
                ?? throw new InvalidOperationException("the postgres database needs a connection string")),
            _ => throw new InvalidOperationException($"unknown database '{options.Database}' (sqlite or postgres)"),
        };
        try
        {
            await store.InitializeAsync(ct);

            var signingKey = SecretFile.Load(options.SigningKey, options.DataFolder, "signing.key");
            var identitySecret = SecretFile.Load(options.IdentitySecret, options.DataFolder, "identity.key");
            var tokens = new TokenService(signingKey, options.Clock, options.TokenLifetime);
            var serverData = new ServerDataSource(options.ServerDataJson, options.ContentFolder, log);
            var registry = new FunctionRegistry(FunctionRegistry.BuiltIn());
            foreach (var f in options.ExtraFunctions) registry.Add(f);

            var tables = Rules.RuleTables.Load(tablesFolder);
            var tableSet = new Functions.Developer.ServerTableSet(tables);
            // The store must also implement IDeveloperStore, or this cast throws and startup
            // fails; a new kind of store needs both interfaces.
            var developerData = new Functions.Developer.DeveloperData((IDeveloperStore)store, tableSet, serverData, log);
            await developerData.LoadAsync(ct);
            // The dispatcher and the services need each other, so the variable is declared first
            // and the lambda reads it when called. The lambda must not run before the assignment
            // below, and it sees the BaseUrl that is set only after the start.
            ServerServices? services = null;
            var dispatcher = new FunctionDispatcher(registry, store, tokens, serverData, options.Clock, log, () => services!.ContentBaseUrl, tableSet.For);
            services = new ServerServices
            {
                Options = options,
                Store = store,
                Tokens = tokens,
                IdentitySecret = identitySecret,
                ServerData = serverData,
                Functions = registry,
                Dispatcher = dispatcher,
                Log = log,
                Developer = new Functions.Developer.DeveloperFunctions(new Functions.Developer.AdminCredential(options.AdminKey), developerData, options.Clock, log),
                DeveloperData = developerData,
                Tables = tables,
                ContentRoot = options.ContentFolder == null ? null : Path.GetFullPath(options.ContentFolder),
            };

            // Registered ahead of the routes so that it wraps their handlers.
            app.Use(HttpHelpers.AnswerBadBodies);
            app.MapGet("/health", () => "ok");
            ContentRoutes.Map(app, services);
            FunctionRoutes.Map(app, services);
            AuthRoutes.Map(app, services);
            SinkRoutes.Map(app, services);
            Rules.RewardRoutes.Map(app, services);

            await app.StartAsync(ct);
            developerData.StartPolling(options.DeveloperDataPoll);
            // Read after the start because with port 0 the system picks the port, which is known
            // only once bound.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var uri = new Uri(address);
            var host = options.Host is "*" or "0.0.0.0" ? "127.0.0.1" : uri.Host;
            services.BaseUrl = $"http://{host}:{uri.Port}/";
            log.LogInformation("game server on {Url} ({Database})", services.BaseUrl, store.Kind);
            return new GameServerHost(app, services);
        }
        catch
        {
            await store.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>An operator's server needs its content: the folder and its static tables.</summary>
    private static void CheckContent(GameServerOptions options, string? tablesFolder)
    {
        if (string.IsNullOrEmpty(options.ContentFolder))
            throw new GameServerStartException("no content folder: pass --content-folder DIR (the built content, for example build/content)");
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(content))
            throw new GameServerStartException($"the content folder {content} does not exist");
        // Without a resolved tables folder, server/tables under the content folder is expected.
        // Only .json files directly in the folder count.
        var tables = Path.GetFullPath(tablesFolder ?? Path.Combine(content, "server", "tables"));
        if (!Directory.Exists(tables) || Directory.GetFiles(tables, "*.json").Length == 0)
            throw new GameServerStartException($"no static tables in {tables}: build the content first (scripts/build-content.sh)");
    }

    public async Task StopAsync()
    {
        // Exchange returns the old value, so only the first caller gets 0 and does the work; a
        // later call returns at once, without waiting for the first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            // Runs even when the stop above throws. The developer data was built on the store, so
            // it goes first and the store last.
            await _services.DeveloperData.DisposeAsync();
            await _app.DisposeAsync();
            await _services.Store.DisposeAsync();
        }
    }

    /// <summary>
    /// Takes the same path as StopAsync, so calling both is harmless.
    /// </summary>
    public ValueTask DisposeAsync() => new(StopAsync());
}

/// <summary>The server cannot start with the settings it was given; the message says what is missing.</summary>
public sealed class GameServerStartException(string message) : Exception(message);

/// <summary>A host lifetime that leaves the process's signals alone: whoever started the server stops it.</summary>
internal sealed class CallerLifetime : IHostLifetime
{
    /// <summary>
    /// Completes at once and registers no signal handlers, unlike the default console lifetime it
    /// replaces.
    /// </summary>
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
