/*
 * Finds assets by type and path, either in the built-in resources folder or in a content bundle,
 * and answers null when a lookup has nothing to give. The JSON readers first ask the sheet
 * setting, which can replace the stored text. Streaming files take a third route, a coroutine that
 * ends in a callback.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The one door to assets: the built-in resources folder and the loaded content bundles.</summary>
public class ResourceManager : SingletonGameObject<ResourceManager>
{
    public T? LoadResource<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Texture2D)) return Resources.LoadTexture(path) as T;
        if (typeof(T) == typeof(string)) return Resources.LoadText(path) as T;
        if (typeof(T) == typeof(AudioClip))
        {
            var file = Resources.FindFile(path, ".ogg", ".wav");
            var format = file == null ? null : AudioClip.FormatOf(file);
            // A file whose format is not recognised counts as missing, so its bytes are not read.
            return format == null ? null : new AudioClip(Path.GetFileNameWithoutExtension(file!), File.ReadAllBytes(file!), format.Value) as T;
        }
        if (typeof(T) == typeof(VideoClip))
        {
            var file = Resources.FindFile(path, ".mp4");
            if (file == null) return null;
            // The still picture comes from a texture under the same path as the video.
            var still = Resources.LoadTexture(path);
            return VideoClip.FromMp4(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), still) as T;
        }
        if (typeof(T) == typeof(byte[])) return Resources.LoadBytes(path) as T;
        return null;
    }

    public T? LoadBundle<T>(Enum bundleName, string filePath, string extension) where T : class =>
        LoadBundle<T>(bundleName.ToString(), filePath, extension);

    public T? LoadBundle<T>(string bundleName, string path, string extension) where T : class
    {
        var assetName = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", AssetBundleSetting.Instance.m_BundleResourcePath, path, extension);
        // Every bundle type other than Server yields null here, before BundleManager is touched.
        if (AssetBundleSetting.Instance.GetBundleType() != AssetBundleSetting.kBUNDLE_TYPE.Server) return null;
        // Bundle names are looked up in lower case, so kBUNDLE.Atlas becomes "atlas"; the asset
        // path keeps its case.
        return BundleManager.Instance.LoadBundleObject<T>(bundleName.ToLowerInvariant(), assetName);
    }

    public Atlas? LoadBundleAtlas(Enum bundleName, string filePath, string extension) =>
        LoadBundle<Atlas>(bundleName, filePath, extension);

    public string? LoadResourceJson(string path)
    {
        if (SheetRule(path, out var sheet)) return sheet;
        return Resources.LoadText(path);
    }

    public string? LoadBundleJson(Enum bundleName, string path) => LoadBundleJson(bundleName.ToString(), path);

    public string? LoadBundleJson(string bundleName, string path)
    {
        if (SheetRule(path, out var sheet)) return sheet;
        return LoadBundle<string>(bundleName, path, ".json");
    }

    /// <summary>
    /// True means the caller returns the sheet text and skips the stored file. None never does so,
    /// Always does even for empty text, and any other type only when the text is not empty.
    /// </summary>
    private bool SheetRule(string path, out string text)
    {
        text = "";
        var type = AssetBundleSetting.Instance.GetSheetType();
        if (type == AssetBundleSetting.kSHEET_TYPE.None) return false;
        text = GetSheetData(path);
        return type == AssetBundleSetting.kSHEET_TYPE.Always || text.Length > 0;
    }

    public string GetSheetData(string path) => "";

    public void LoadStreamingAssetsToString(string path, Action<string>? callback)
    {
        if (callback == null) return;
        StartCoroutine(StreamingRoutine(path, callback));
    }

    private static IEnumerator StreamingRoutine(string path, Action<string> callback)
    {
        var request = Quillmere.Game.ContentPlatform.Downloader.Get(StreamingAssets.Url(path));
        while (!request.IsDone) yield return null;
        // A request without bytes reports an empty string, so the callback cannot tell it from an
        // empty file.
        callback(request.Bytes == null ? "" : Encoding.UTF8.GetString(request.Bytes));
    }

    public override void DisposeObject()
    {
        // Stops pending streaming reads; their callbacks then never run.
        StopAllCoroutines();
        base.DisposeObject();
    }
}
