namespace Quillmere.Game;

/// <summary>The one-at-a-time queue of plain HTTP requests, stepped every frame.</summary>
public class PacketManager : SingletonGameObject<PacketManager>
{
    public delegate void OnConnectHandler(bool connect);

    private static event OnConnectHandler? m_OnConnect;

    public static event OnConnectHandler? OnConnect
    {
        add => m_OnConnect += value;
        remove => m_OnConnect -= value;
    }

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { m_OnConnect = null; }

    private readonly Queue<BasedPacket> m_Queue = new();
    private bool m_IsDownloading;

    public int QueueCount => m_Queue.Count;
    public bool IsDownloading => m_IsDownloading;

    public void AddPacket(BasedPacket packet)
    {
        m_Queue.Enqueue(packet);
        if (m_IsDownloading && m_Queue.Count == 2) packet.GetReady();
    }

    protected override void Update() => StartNext();

    private void StartNext()
    {
        if (m_IsDownloading || m_Queue.Count == 0 || !IsActiveAndEnabled) return;
        m_IsDownloading = true;
        ExecuteConnectedCallback(true);
        StartCoroutine(m_Queue.Peek().Execute(ResDownload));
        // The one after it starts its transfer now: one download no longer waits on the other's disk and opening.
        if (m_Queue.Count > 1) m_Queue.ElementAt(1).GetReady();
    }

    public void ResDownload()
    {
        if (m_Queue.Count > 0) m_Queue.Dequeue().DisposePacket();
        if (m_Queue.Count == 0) ExecuteConnectedCallback(false);
        m_IsDownloading = false;
        // The next one starts now, not a frame later: the start's thirteen bundles would wait a frame each.
        StartNext();
    }

    /// <summary>
    /// The failure path: empties the queue and reports that nothing runs, then tells every
    /// packet that was waiting that it was dropped, then runs <paramref name="callback"/>.
    /// </summary>
    public void ResDownloadError(Action? callback)
    {
        var dropped = m_Queue.Skip(1).ToList();
        m_Queue.Clear();
        ExecuteConnectedCallback(false);
        m_IsDownloading = false;
        foreach (var p in dropped) p.OnDropped();
        callback?.Invoke();
    }

    public void ExecuteConnectedCallback(bool connected) => m_OnConnect?.Invoke(connected);

    public override void DisposeObject()
    {
        ExecuteConnectedCallback(false);
        m_OnConnect = null;
        m_Queue.Clear();
        m_IsDownloading = false;
        base.DisposeObject();
    }
}
