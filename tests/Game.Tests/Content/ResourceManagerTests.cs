/*
 * Checks how ResourceManager finds bundled JSON, how AssetBundleSetting decides where that JSON
 * comes from, and that the settings in the repository suit a server build. The bundle tests
 * publish a version with the rig, download and load it, then query ResourceManager. The settings
 * and the resource folder are static, so the test of the repository's settings puts them back in a
 * finally block.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Content;

public class ResourceManagerTests
{
    /// <summary>
    /// The order is fixed: the version must be written before the server offers it, and checked
    /// before it can be downloaded and loaded. Each name becomes a bundle whose script text is a
    /// JSON array holding that name, such as ["illust"].
    /// </summary>
    static void LoadOne(ContentRig rig, params string[] names)
    {
        rig.WriteVersion(1, ContentRig.Names(names));
        rig.StartServer();
        rig.Check(1);
        Assert.True(rig.DownloadAndLoad());
    }

    [Fact]
    public void Bundle_names_by_enum_or_text_find_the_same_lower_case_bundle()
    {
        using var rig = new ContentRig();
        LoadOne(rig, "illust");
        var rm = ResourceManager.Instance;
        Assert.Equal("[\"illust\"]", rm.LoadBundle<string>(kBUNDLE.Illust, "Scripts/illust", ".json"));
        Assert.Equal("[\"illust\"]", rm.LoadBundle<string>("Illust", "Scripts/illust", ".json"));
        // A missing path in a loaded bundle and a bundle that was not loaded both give null rather
        // than an exception.
        Assert.Null(rm.LoadBundleJson("illust", "Scripts/missing"));
        Assert.Null(rm.LoadBundleJson("story", "Scripts/illust"));
    }

    [Theory]
    [InlineData(AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.None, "[\"scripts\"]")]
    [InlineData(AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.Possible, "[\"scripts\"]")]
    [InlineData(AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.Always, "")]
    [InlineData(AssetBundleSetting.kBUNDLE_TYPE.Local, AssetBundleSetting.kSHEET_TYPE.None, null)]
    [InlineData(AssetBundleSetting.kBUNDLE_TYPE.None, AssetBundleSetting.kSHEET_TYPE.None, null)]
    public void The_settings_switch_where_json_comes_from(AssetBundleSetting.kBUNDLE_TYPE bundle, AssetBundleSetting.kSHEET_TYPE sheet, string? expected)
    {
        using var rig = new ContentRig();
        LoadOne(rig, "scripts");
        // The settings are swapped after the load, so the bundle is present in each case and the
        // result depends on the settings alone: its text, an empty string for Always, or null when
        // the bundle type is not Server.
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = bundle, m_SheetType = sheet };
        Assert.Equal(expected, ResourceManager.Instance.LoadBundleJson(kBUNDLE.Scripts, "Scripts/scripts"));
    }

    [Fact]
    public void The_shipped_settings_load_content_from_the_server()
    {
        var oldFolder = Resources.Folder;
        try
        {
            Resources.Folder = Path.Combine(FindRepo(), "src", "Game", "Resources");
            // Clearing the instance makes the next read build the settings again, now with
            // Resources.Folder pointing at the repository.
            AssetBundleSetting.Instance = null!;
            Assert.Equal(AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.Instance.GetBundleType());
            Assert.NotEqual(AssetBundleSetting.kSHEET_TYPE.Always, AssetBundleSetting.Instance.GetSheetType());
            Assert.Null(ShippedSettingsCheck.Problem(AssetBundleSetting.Instance));
            var tips = JsonRecord.ListFromJson<Tip>(Resources.LoadText("Scripts/LOADING"));
            Assert.NotNull(tips);
            Assert.NotEmpty(tips!);
            Assert.All(tips!, t => Assert.True(t.SCRIPT > 0));
        }
        finally
        {
            Resources.Folder = oldFolder;
            AssetBundleSetting.Instance = null!;
        }
    }

    public sealed class Tip { public int INDEX; public int SCRIPT; }

    /// <summary>
    /// Walks up from the test binaries until a parent holds src/Game/Resources, so it works at any
    /// output depth. Running past the root throws instead of returning a wrong folder.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Game", "Resources"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }
}
