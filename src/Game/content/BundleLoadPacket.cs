/*
 * Opens one bundle from the version cache, stepped frame by frame, and hands it to m_Result. Path
 * and hash must be set before Execute runs. A success reports the bundle and then completes the
 * queue's turn; a failure ends in Fail, which leaves the queue's callback uncalled and goes
 * through PacketManager.ResDownloadError.
 */
using System.Collections;
using Quillmere.Engine.Assets;

namespace Quillmere.Game;

/// <summary>Loads one bundle that is already in the version cache and hands it over.</summary>
public class BundleLoadPacket : BasedPacket
{
    public delegate void OnResultHandler(bool error, string bundleName, AssetBundle? bundle);

    public OnResultHandler? m_Result;
    public string m_BundleName;
    public uint m_CRC;
    public UInt128 m_Hash;
    /// <summary>
    /// When true, the receiver gets a bundle that is already unloaded; BundleManager sets false
    /// because it keeps the bundle open to read assets from it.
    /// </summary>
    public bool m_IsAutoRelease = true;

    public BundleLoadPacket(string bundleName, OnResultHandler? result)
    {
        m_BundleName = bundleName;
        m_Result = result;
    }

    public void SetCRC(uint crc) => m_CRC = crc;
    public void SetHash(UInt128 hash) => m_Hash = hash;
    public void SetBundleAutoRelease(bool enable) => m_IsAutoRelease = enable;
    public string Path { get => m_Path; set => m_Path = value; }

    public override IEnumerator Execute(Action callback)
    {
        var cache = ContentPlatform.Cache;
        while (!cache.IsReady) yield return null;
        var request = BundleRequest.Load(cache, m_Path, m_Hash);
        // A request that has failed by the time it is returned is reported at once, without
        // spending a frame.
        if (request.IsDone && request.Error.Length > 0) { Fail(request.Error); yield break; }
        yield return null;
        while (true)
        {
            // Tested before the progress call, so a failed load sends no progress for the frame in
            // which it ends.
            if (request.IsDone && request.Error.Length > 0) { Fail(request.Error); yield break; }
            InvokeProgress(request.Progress);
            if (request.IsDone) break;
            yield return null;
        }
        var bundle = request.Bundle;
        // A request can end without an error text and still have no bundle; that counts as a
        // failure too, so a success always carries one.
        if (bundle == null) { Fail("no bundle"); yield break; }
        if (m_IsAutoRelease)
        {
            bundle.Unload(true);
            while (!bundle.IsUnloaded) yield return null;
        }
        // The receiver has stored the bundle before the last progress and the completion go out,
        // so code reacting to either finds it in place.
        m_Result?.Invoke(false, m_BundleName, bundle);
        InvokeProgress(request.Progress);
        callback();
    }

    /// <summary>
    /// Callers must leave the routine right after this, or the success path would run as well. The
    /// report carries the bundle name, since an empty one means the packet was dropped before it
    /// ran.
    /// </summary>
    void Fail(string error)
    {
        Quillmere.Engine.Log.Error($"BundleLoadPacket {m_BundleName}: {error}");
        PacketManager.Instance.ResDownloadError(() => m_Result?.Invoke(true, m_BundleName, null));
    }

    /// <summary>The streaming-assets variant; reports only through <paramref name="callback"/>.</summary>
    public IEnumerator Execute(Action<bool, string, AssetBundle?> callback)
    {
        // Goes through the downloader, unlike the queued routine, which only opens a cached copy.
        // The callback gets the bundle still open whatever m_IsAutoRelease says, and on an error
        // it still gets the bundle name.
        var request = BundleRequest.Get(ContentPlatform.Downloader, ContentPlatform.Cache, StreamingAssets.Url(m_Path), m_BundleName, m_Hash);
        while (!request.IsDone)
        {
            InvokeProgress(request.Progress);
            yield return null;
        }
        if (request.Error.Length > 0) { callback(true, m_BundleName, null); yield break; }
        InvokeProgress(1f);
        callback(false, m_BundleName, request.Bundle);
    }

    // A waiting load that never ran: its cached copy is fine, so the name stays empty.
    public override void OnDropped() => m_Result?.Invoke(true, "", null);

    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
    }
}
