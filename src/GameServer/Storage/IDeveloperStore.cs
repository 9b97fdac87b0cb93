namespace Quillmere.GameServer.Storage;

/// <summary>One uploaded table of one server version.</summary>
public sealed record StoredTable(int ServerVersion, string Name, string Body, string Hash, long Updated);

/// <summary>The platform/version record of one platform as the developer tools last wrote it.</summary>
public sealed record StoredPlatform(string Platform, string Body, long Revision, long Updated);

/// <summary>What the developer functions keep beside the players: tables per server version, the record per platform.</summary>
public interface IDeveloperStore
{
    /// <summary>Writes every table in one transaction, replacing those of the same names.</summary>
    Task SaveTablesAsync(int serverVersion, IReadOnlyList<(string Name, string Body, string Hash)> tables, long now, CancellationToken ct);

    /// <summary>Every stored table of every server version.</summary>
    Task<IReadOnlyList<StoredTable>> LoadTablesAsync(CancellationToken ct);

    /// <summary>Writes the record when the stored revision is still <paramref name="baseRevision"/> (0: none stored yet);
    /// answers the new revision, or null when someone else wrote first.</summary>
    Task<long?> SavePlatformAsync(string platform, string body, long baseRevision, long now, CancellationToken ct);

    Task<IReadOnlyList<StoredPlatform>> LoadPlatformsAsync(CancellationToken ct);

    /// <summary>A value that changes whenever anything above is written (cheap, for instances that poll).</summary>
    Task<string> StampAsync(CancellationToken ct);
}
