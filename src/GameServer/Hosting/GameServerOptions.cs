namespace Quillmere.GameServer;

/// <summary>Settings of one game server instance.</summary>
public sealed class GameServerOptions
{
    /// <summary>Folder of the server's own files: the SQLite database, the generated keys.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>The built content folder ("AOS/{version}/...", "server/ServerData.json"); null serves no content.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Folder of the static tables the game rules read ("SHOP.json", ...); when absent, "server/tables" of the
    /// content folder.</summary>
    public string? TablesFolder { get; set; }

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>Npgsql connection string, used when <see cref="Database"/> is "postgres".</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Listening port; 0 takes a free one.</summary>
    public int Port { get; set; }

    public string Host { get; set; } = "127.0.0.1";

    /// <summary>Session-token signing key (at least 32 characters). When absent one is generated into the data folder.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Administrator credential of the developer functions (at least 16 characters); without it they are off.</summary>
    public string? AdminKey { get; set; }

    /// <summary>How often an instance looks for tables and version records another instance stored.</summary>
    public TimeSpan DeveloperDataPoll { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Secret that turns desktop account names into provider ids. When absent one is generated into the data folder.</summary>
    public string? IdentitySecret { get; set; }

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Server-data inputs (platform/version record, notices) as JSON text; overrides the content folder's file.</summary>
    public string? ServerDataJson { get; set; }

    /// <summary>The identity endpoints answer loopback callers only unless this is set.</summary>
    public bool AllowRemoteIdentity { get; set; }

    /// <summary>Length of a rewarded video: its view is accepted only this long after the server started it.</summary>
    public TimeSpan RewardedAdLength { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Refuse to start without a content folder holding the static tables (the server run by an operator;
    /// tests and the game's embedded server may run without).</summary>
    public bool RequireContent { get; set; }

    /// <summary>How long a stop waits for the requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Lowest level written to the console log.</summary>
    public Microsoft.Extensions.Logging.LogLevel LogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Warning;

    /// <summary>The server's clock (tests move it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Extra functions registered beside the built-in ones (tests, tools).</summary>
    public IList<Functions.IGameFunction> ExtraFunctions { get; } = new List<Functions.IGameFunction>();

    public static string DefaultDataFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quillmere", "server");
    }
}
