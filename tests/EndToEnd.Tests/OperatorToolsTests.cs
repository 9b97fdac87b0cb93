/*
 * Runs the operator's command line in-process against a test server and checks what the game sees
 * when it starts again. Setup writes two versions of the bundle content and fills the settings
 * dictionary that each tool run reads. A test starts the game to the title, stops it, changes the
 * version record by pull, edit and push, and starts it once more. The bundle test also publishes
 * to an object store, and it relies on the bundles cached by its first start to show which ones
 * the second start downloads.
 */
using Amazon.Runtime;
using Amazon.S3;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Tools.Cli;
using Quillmere.Tools.Developer;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The operator's tools change what the game does at its next start: the version record and the bundle versions.</summary>
public class OperatorToolsTests : IAsyncLifetime
{
    private const string AdminKey = "end-to-end-admin-key-0123456789";
    private readonly StartupRig _rig = new();
    private readonly Dictionary<string, string?> _env = new(StringComparer.Ordinal);
    private string Content => Path.Combine(_rig.Root, "content");

    public async Task InitializeAsync()
    {
        var bundles = new[] { ("first", 1000L), ("second", 1000L), ("third", 1000L) };
        StartupContent.Write(Content, bundles);
        // Version 2 differs from version 1 in "second" alone, which is what lets the bundle test
        // expect a single download after the update.
        StartupContent.Write(Content, bundles, version: 2, changed: ["second"]);
        await _rig.StartServerAsync(StartupContent.kSERVER_DATA, Content, o => o.AdminKey = AdminKey);
        _env["QUILLMERE_SERVER_URL"] = _rig.Server.BaseUrl;
        _env["QUILLMERE_ADMIN_KEY"] = AdminKey;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Runs one tool command with its normal and error output gathered in one writer, so a failure
    /// shows everything the tool said. The command must exit with 0, and the admin key must not
    /// appear anywhere in its output.
    /// </summary>
    private async Task ToolAsync(params string[] args)
    {
        var output = new StringWriter();
        var exit = await ToolCli.RunAsync(args, output, output, new ToolSettings(_env, null), _rig.Root);
        Assert.True(exit == 0, $"{string.Join(' ', args)} exited {exit}:\n{output}");
        Assert.DoesNotContain(AdminKey, output.ToString());
    }

    /// <summary>
    /// Pulls the whole record to a file, changes it in place and pushes it back, so fields the edit
    /// does not touch keep the values the server had.
    /// </summary>
    private async Task EditRecordAsync(Action<PlatformVersionSetting> edit)
    {
        var file = Path.Combine(_rig.Root, "record.json");
        await ToolAsync("platform", "pull", "--file", file);
        var setting = SettingsAsset.Load<PlatformVersionSetting>(file);
        edit(setting);
        SettingsAsset.Save(file, setting);
        await ToolAsync("platform", "push", "--file", file);
    }

    /// <summary>Starts the game to the title; answers the bundles it asked to download (none when all were cached).</summary>
    private List<string> StartToTitle()
    {
        _rig.StartGame();
        var asked = new List<string>();
        // The condition does work as well as checking: on each poll it confirms any open popup,
        // since loading could otherwise wait on it, and it ends once the title reports its bundles
        // complete.
        Assert.True(_rig.StepUntil(() =>
        {
            if (_rig.OpenPopup() is { } p)
            {
                // The packet names are read before the popup is confirmed, while the list still
                // describes what is being asked for.
                asked.AddRange(BundleManager.Instance.DownloadPackets.Select(d => d.m_BundleName));
                PopupScreen.Confirm(p);
            }
            return GameManager.Instance.TryGetObject<UITitle>(out var t) && t!.IsBundleComplete;
        }, 40), "the title never finished loading the bundles: " + string.Join(", ", Initialization.s_Steps));
        return asked;
    }

    [Fact]
    public async Task A_pushed_review_version_reaches_the_client_at_its_next_start()
    {
        StartToTitle();
        Assert.False(DataManager.Instance.IsReviewMode);
        _rig.StopGame();

        // Naming the client's own version as the review version is what turns review mode on at
        // the next start; the start before this edit had it off.
        await EditRecordAsync(s => s.m_AosReviewVersion = Constants.kVERSION);

        StartToTitle();
        Assert.True(DataManager.Instance.IsReviewMode, "the review version pushed by the tools did not reach the client");
    }

    [SkippableFact]
    public async Task A_new_bundle_version_in_the_object_store_downloads_only_its_changed_bundles()
    {
        var endpoint = Environment.GetEnvironmentVariable("QUILLMERE_TEST_S3");
        Skip.If(string.IsNullOrEmpty(endpoint), "QUILLMERE_TEST_S3 is not set: object-storage case skipped (./test.sh starts s3rver)");
        // A fresh name for each run, so earlier runs leave nothing behind in this bucket. The
        // prefix and 12 lowercase hex digits make 19 characters, within the rules for bucket
        // names.
        var bucket = "qm-e2e-" + Guid.NewGuid().ToString("N")[..12];
        using (var client = new AmazonS3Client(new BasicAWSCredentials("S3RVER", "S3RVER"),
                   new AmazonS3Config { ServiceURL = endpoint, ForcePathStyle = true, AuthenticationRegion = "us-east-1" }))
            await client.PutBucketAsync(bucket);
        _env["QUILLMERE_STORAGE_URL"] = endpoint;
        _env["QUILLMERE_STORAGE_ACCESS_KEY"] = "S3RVER";
        _env["QUILLMERE_STORAGE_SECRET_KEY"] = "S3RVER";

        // The first publication goes into the version the record already names.
        await ToolAsync("bundles", "upload", "--version", "1", "--from", Path.Combine(Content, "AOS", "1"), "--bucket", bucket, "--force");
        // Trimming and then adding the slash gives one separator whether or not the endpoint ends
        // in one. The game downloads from the bucket from here on, not from the test server's
        // content.
        GameSettings.ContentBaseUrl = endpoint!.TrimEnd('/') + "/" + bucket + "/";

        Assert.Equal(new[] { "first", "second", "third" }, StartToTitle().Order());
        _rig.StopGame();

        // The files go up before the record names version 2, so no start can be sent to a version
        // that is not there yet.
        await ToolAsync("bundles", "upload", "--version", "2", "--from", Path.Combine(Content, "AOS", "2"), "--bucket", bucket);
        await EditRecordAsync(s => s.m_ListOfAosVersionData.ForEach(e => e.BUNDLE_VERSION = 2));

        Assert.Equal(new[] { "second" }, StartToTitle());
        Assert.Equal(2, BundleManager.Instance.BundleVersion);
        Assert.StartsWith(GameSettings.ContentBaseUrl + "AOS/2/", BundleManager.Instance.URL);
        // Only one bundle was downloaded, yet all three are loaded: the other two come from the
        // cache filled by the first start.
        Assert.Equal(3, BundleManager.Instance.LoadedBundles.Count);
    }
}
