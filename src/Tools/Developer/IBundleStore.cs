namespace Quillmere.Tools.Developer;

/// <summary>A key that could not be deleted, and why.</summary>
public sealed record DeleteFailure(string Key, string Error);

/// <summary>Where published content lives: keys "AOS/" + bundle version + "/" + file, readable by every client.</summary>
public interface IBundleStore : IDisposable
{
    /// <summary>Says where the store is, without any credential.</summary>
    string Describe { get; }

    /// <summary>Refuses when the store cannot be used (no such bucket, no such folder).</summary>
    Task ConnectAsync(CancellationToken ct);

    /// <summary>Every key under the prefix, over as many pages as the store answers.</summary>
    IAsyncEnumerable<string> ListKeysAsync(string prefix, CancellationToken ct);

    Task PutAsync(string key, string file, CancellationToken ct);

    /// <summary>Deletes the keys in batches; answers the ones that failed.</summary>
    Task<IReadOnlyList<DeleteFailure>> DeleteAsync(IReadOnlyList<string> keys, CancellationToken ct);
}
