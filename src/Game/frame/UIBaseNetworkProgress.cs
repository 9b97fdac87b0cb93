using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Shown while something makes the player wait; its indicator appears only after 0.15 s.
/// Waits are counted: each connect source is waiting or not, and every direct show needs its
/// own hide, so the layer stays up until the last wait has ended.
/// </summary>
public class UIBaseNetworkProgress : WLayer
{
    public enum kNOTIFY
    {
        ConnectDownloadProgress = 0,
        DisconnectDownloadProgress = 1,
    }

    public const float kDELAY_TIME = 0.15f;

    public SceneObject? m_Root;
    private float m_ShowTime;
    private int m_PendingCount;
    private readonly HashSet<string> m_WaitingSources = new();

    /// <summary>Waits still running: direct shows not yet hidden plus the sources that wait.</summary>
    public int PendingCount => m_PendingCount + m_WaitingSources.Count;

    public override void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
        IsTopCheckable = false;
        PacketManager.OnConnect += OnPacketConnect;
        BackendManager.OnConnect += OnBackendConnect;
        base.Hide();
    }

    public override void Show()
    {
        m_PendingCount++;
        Refresh();
    }

    public override void Hide()
    {
        if (m_PendingCount > 0) m_PendingCount--;
        Refresh();
    }

    public void UpdateState(bool connect)
    {
        if (connect) Show();
        else Hide();
    }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        if (n == kNOTIFY.ConnectDownloadProgress)
        {
            PacketManager.OnConnect -= OnPacketConnect;
            PacketManager.OnConnect += OnPacketConnect;
        }
        else if (n == kNOTIFY.DisconnectDownloadProgress) PacketManager.OnConnect -= OnPacketConnect;
    }

    public override void DisposeObject()
    {
        PacketManager.OnConnect -= OnPacketConnect;
        BackendManager.OnConnect -= OnBackendConnect;
    }

    /// <summary>A named source starts or ends its wait; saying so twice counts once.</summary>
    protected void SetWaiting(string source, bool waiting)
    {
        if (waiting) m_WaitingSources.Add(source);
        else m_WaitingSources.Remove(source);
        Refresh();
    }

    private void OnPacketConnect(bool connect) => SetWaiting("packets", connect);
    private void OnBackendConnect(bool connect) => SetWaiting("backend", connect);

    private void Refresh()
    {
        if (!Component.IsAlive(this)) return;
        if (PendingCount > 0)
        {
            // A running wait keeps its time.
            if (CacheGameObject.ActiveSelf) return;
            base.Show();
            m_ShowTime = 0f;
            m_Root?.SetActive(false);
        }
        else if (CacheGameObject.ActiveSelf) base.Hide();
    }

    protected override void Update()
    {
        m_ShowTime += Time.DeltaTime;
        if (m_ShowTime > kDELAY_TIME && m_Root != null && !m_Root.ActiveSelf) m_Root.SetActive(true);
    }
}
