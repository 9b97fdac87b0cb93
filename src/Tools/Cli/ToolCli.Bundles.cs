/*
 * Builds the bundles command, whose list, upload and remove work on one store of bundle versions.
 * Each action opens the store through Store, connects it, then asks Entries which versions the
 * game server's entries use, and passes both to a BundleUploader. Store chooses between a folder
 * and S3; Entries lets only list go on without a server address. The actions run inside Guard, so
 * a ToolException thrown at any of these steps becomes a message and exit code 1.
 */
using System.CommandLine;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Cli;

public static partial class ToolCli
{
    private static Command BundlesCommand(ToolRun run)
    {
        var server = ServerOption();
        var timeout = TimeoutOption();
        var bucket = new Option<string?>("--bucket") { Description = "the S3 bucket (default: m_BucketName of content/settings/AssetBundleSetting.json)" };
        var storageUrl = new Option<string?>("--storage-url") { Description = "the S3 endpoint (default: QUILLMERE_STORAGE_URL)" };
        var folder = new Option<string?>("--folder") { Description = "a folder as the store instead of S3 (the content folder the game server serves)" };
        var force = new Option<bool>("--force") { Description = "upload into a stored or used version, or remove a used one" };

        IBundleStore Store(ParseResult parse)
        {
            // A folder wins over the S3 options, so with --folder this method reads neither the
            // settings asset nor the storage keys.
            if (parse.GetValue(folder) is { } f) return new FolderBundleStore(run.Resolve(f));
            var asset = SettingsAsset.Load<AssetBundleSetting>(run.SettingsPath(AssetBundleSetting.kASSET_NAME));
            // An empty m_BucketName counts as unset, so it leads to the error instead of reaching
            // S3 as a nameless bucket.
            var b = parse.GetValue(bucket) ?? (asset.m_BucketName.Length > 0 ? asset.m_BucketName : null)
                ?? throw new ToolException("no store: pass --bucket NAME (S3) or --folder DIR");
            var url = parse.GetValue(storageUrl) ?? run.Settings.StorageUrl
                ?? throw new ToolException("no storage endpoint: pass --storage-url or set QUILLMERE_STORAGE_URL");
            var key = run.Settings.StorageAccessKey ?? throw new ToolException("no storage access key: set QUILLMERE_STORAGE_ACCESS_KEY");
            var secret = run.Settings.StorageSecretKey ?? throw new ToolException("no storage secret key: set QUILLMERE_STORAGE_SECRET_KEY");
            return new S3BundleStore(url, b, key, secret, run.Settings.StorageRegion);
        }

        async Task<List<BaseVersionData>> Entries(ParseResult parse, bool required, CancellationToken ct)
        {
            var url = parse.GetValue(server) ?? run.Settings.ServerUrl;
            if (url == null)
            {
                // Upload and remove must know which versions are in use, and --force does not
                // waive that; list passes false and goes on with no entries.
                if (required) throw new ToolException("the game server is needed to know which versions its entries use: pass --server URL");
                return new List<BaseVersionData>();
            }
            // With admin: false the administrator key is handed over if one is set, but a missing
            // key does not stop the command.
            return await new BundleLoadServerData(run.Uploader(run.Server(url), parse.GetValue(timeout), admin: false), run.Output).ReqLoadServerPlatform(ct);
        }

        var list = new Command("list", "list the bundle versions in the store beside the server entries that use them")
        {
            server, timeout, bucket, storageUrl, folder,
        };
        list.SetAction(Guard(run, async (parse, ct) =>
        {
            // The using declaration releases the store when the action ends, also when a later
            // step throws.
            using var store = Store(parse);
            await store.ConnectAsync(ct);
            await new BundleUploader(store, run.Output).ListAsync(await Entries(parse, false, ct), ct);
        }));

        var version = new Option<int>("--version") { Description = "the bundle version to upload to", Required = true };
        var from = new Option<string?>("--from") { Description = "the built content version (default: m_OutPutPath of the asset + VERSION)" };
        var upload = new Command("upload", "upload a built content version as a new bundle version")
        {
            server, timeout, bucket, storageUrl, folder, version, from, force,
        };
        upload.SetAction(Guard(run, async (parse, ct) =>
        {
            var v = parse.GetValue(version);
            var asset = SettingsAsset.Load<AssetBundleSetting>(run.SettingsPath(AssetBundleSetting.kASSET_NAME));
            // With m_OutPutPath "out" and --version 12 the source is out/12, taken from the
            // repository root when that is known; --from replaces the whole path, version folder
            // included.
            var source = run.Resolve(parse.GetValue(from) ?? Path.Combine(asset.m_OutPutPath, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            using var store = Store(parse);
            await store.ConnectAsync(ct);
            await new BundleUploader(store, run.Output).UploadAsync(v, source, await Entries(parse, true, ct), parse.GetValue(force), ct);
        }));

        var versions = new Option<int[]>("--version") { Description = "a bundle version to remove (repeatable)", Required = true };
        var remove = new Command("remove", "remove bundle versions from the store")
        {
            server, timeout, bucket, storageUrl, folder, versions, force,
        };
        remove.SetAction(Guard(run, async (parse, ct) =>
        {
            using var store = Store(parse);
            await store.ConnectAsync(ct);
            // The parser refuses remove without --version, which is why the array is taken as
            // non-null here.
            await new BundleUploader(store, run.Output).RemoveAsync(parse.GetValue(versions)!, await Entries(parse, true, ct), parse.GetValue(force), ct);
        }));

        return new Command("bundles", "bundle versions in the object storage the content is served from") { list, upload, remove };
    }
}
