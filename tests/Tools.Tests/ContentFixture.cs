/*
 * Gives tests a built content tree: the folder named by the environment variable if it has an AOS
 * subfolder, else a build of version 1 in a temporary folder. VersionFolder then picks one version
 * under AOS, and Open reads bundles from it. Only a folder made here is kept in _own, so Dispose
 * leaves a given one alone.
 */
using Quillmere.Engine.Assets;
using Quillmere.Tools.Content;

namespace Quillmere.Tools.Tests;

/// <summary>The built sample content: the test script's build when it made one, else a build of our own.</summary>
public sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// Initialisers run before the constructor's body, which passes this to the builder.
    /// </summary>
    public string ContentDir { get; } = FindContentDir();
    public string OutDir { get; }
    public string VersionFolder { get; }
    readonly string? _own;

    public ContentFixture()
    {
        var given = Environment.GetEnvironmentVariable("QUILLMERE_TEST_CONTENT");
        if (!string.IsNullOrEmpty(given) && Directory.Exists(Path.Combine(given, "AOS")))
        {
            OutDir = given;
        }
        else
        {
            _own = OutDir = Directory.CreateTempSubdirectory("quillmere-content-").FullName;
            new ContentBuilder(new ContentBuildOptions { ContentDir = ContentDir, OutDir = OutDir, Version = 1, CacheDir = Path.Combine(OutDir, ".cache") }).Build();
        }
        VersionFolder = Directory.GetDirectories(Path.Combine(OutDir, "AOS")).OrderBy(d => d, StringComparer.Ordinal).Last();
    }

    public static string FindContentDir()
    {
        // Climbs from the test binaries until a parent holds content/bundles.json.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "bundles.json"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("content/ not found above the test binaries");
    }

    public AssetBundle Open(string name) => AssetBundle.FromBytes(File.ReadAllBytes(Path.Combine(VersionFolder, name)), out _)
        ?? throw new InvalidOperationException($"bundle {name} does not open");

    public void Dispose()
    {
        if (_own != null) try { Directory.Delete(_own, true); } catch (IOException) { }
    }
}

/// <summary>
/// CharacterContentTests uses a class fixture instead, so it gets its own instance.
/// </summary>
[CollectionDefinition("content")]
public sealed class ContentCollection : ICollectionFixture<ContentFixture>;
