/*
 * Fetches one bundle through a BundleRequest, stepped frame by frame, and reports the outcome to
 * m_Result. Path and hash must be set before GetReady or Execute, since the request is built from
 * them. GetReady may start the transfer ahead of the packet's turn; Execute then takes over that
 * request, while OnDropped gives it up. The queue's completion runs only after a success, and a
 * failure goes through PacketManager.ResDownloadError instead.
 */
using System.Collections;
using Quillmere.Engine.Assets;

namespace Quillmere.Game;

/// <summary>Downloads one bundle into the version cache (served from the cache when already there).</summary>
public class BundleDownloadPacket : BasedPacket
{
    public delegate void OnResultHandler(bool error, string bundleName, string url, UInt128 hash, AssetBundle? bundle);

    public OnResultHandler? m_Result;
    public string m_BundleName;
    public uint m_CRC;
    public UInt128 m_Hash;
    /// <summary>
    /// When true, the bundle is unloaded before the result is reported, which suits a download that
    /// only has to fill the cache. When false, the receiver gets an open bundle and has to unload
    /// it.
    /// </summary>
    public bool m_IsAutoRelease = true;

    public BundleDownloadPacket(string bundleName, OnResultHandler? result)
    {
        m_BundleName = bundleName;
        m_Result = result;
    }

    public void SetCRC(uint crc) => m_CRC = crc;
    public void SetHash(UInt128 hash) => m_Hash = hash;
    public void SetBundleAutoRelease(bool enable) => m_IsAutoRelease = enable;
    public string GetBundleName() => m_BundleName;
    public string Path { get => m_Path; set => m_Path = value; }

    // Started while the packet before this one ran.
    private BundleRequest? m_Early;

    public override void GetReady()
    {
        var cache = ContentPlatform.Cache;
        // The null check keeps a repeated call from starting a second transfer. With the cache not
        // ready nothing starts here, and Execute makes the request after its own wait.
        if (m_Early == null && cache.IsReady) m_Early = BundleRequest.Get(ContentPlatform.Downloader, cache, m_Path, m_BundleName, m_Hash);
    }

    public override void OnDropped()
    {
        // A transfer started early and never taken: its bundle is closed once it arrives (the cached copy stays).
        if (m_Early is { } early) early.Completion.ContinueWith(_ => early.Bundle?.Unload(true), TaskScheduler.Default);
        m_Early = null;
        // A waiting download that never ran: nothing to clear, so the name stays empty.
        m_Result?.Invoke(true, "", "", UInt128.Zero, null);
    }

    public override IEnumerator Execute(Action callback)
    {
        var cache = ContentPlatform.Cache;
        while (!cache.IsReady) yield return null;
        var error = false;
        var request = m_Early ?? BundleRequest.Get(ContentPlatform.Downloader, cache, m_Path, m_BundleName, m_Hash);
        // The request now belongs to this routine; left in the field, a later OnDropped would
        // unload the bundle in use here.
        m_Early = null;
        yield return null;
        while (true)
        {
            // Reported before the done test, so the finished request's progress reaches the
            // handler too.
            InvokeProgress(request.Progress);
            if (request.IsDone) break;
            yield return null;
        }
        var bundle = request.Bundle;
        if (request.Error.Length > 0 || bundle == null)
        {
            error = true;
            Quillmere.Engine.Log.Error($"BundleDownloadPacket {m_BundleName}: {request.Error}");
            // The report carries the bundle name, which tells a failed run from a dropped packet,
            // whose name is empty. The delegate reads m_Result when it is run, so after
            // DisposePacket it reports nothing.
            PacketManager.Instance.ResDownloadError(() => m_Result?.Invoke(true, m_BundleName, "", UInt128.Zero, null));
        }
        else if (m_IsAutoRelease)
        {
            // Unloading can span frames, so the result waits until the bundle is fully closed.
            bundle.Unload(true);
            while (!bundle.IsUnloaded) yield return null;
            m_Result?.Invoke(false, m_BundleName, m_Path, m_Hash, bundle);
        }
        else
        {
            m_Result?.Invoke(false, m_BundleName, m_Path, m_Hash, bundle);
        }
        if (!error) callback();
    }

    /// <summary>The streaming-assets variant; reports only through <paramref name="callback"/>.</summary>
    public IEnumerator Execute(Action<bool, string, AssetBundle?> callback)
    {
        // Builds its own request from the streaming-assets address and leaves both m_Early and
        // m_Result alone. On an error the callback gets an empty name and no bundle.
        var request = BundleRequest.Get(ContentPlatform.Downloader, ContentPlatform.Cache, StreamingAssets.Url(m_Path), m_BundleName, m_Hash);
        while (!request.IsDone)
        {
            InvokeProgress(request.Progress);
            yield return null;
        }
        if (request.Error.Length > 0) { callback(true, "", null); yield break; }
        var bundle = request.Bundle;
        if (m_IsAutoRelease && bundle != null)
        {
            bundle.Unload(true);
            while (!bundle.IsUnloaded) yield return null;
        }
        InvokeProgress(1f);
        callback(false, m_BundleName, bundle);
    }


    public override void DisposePacket()
    {
        base.DisposePacket();
        m_Result = null;
    }
}
