using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Shown while something makes the player wait; its indicator appears only after 0.15 s.
/// Waits are counted, so overlapping waits keep it up until the last one ends.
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
    private bool m_IsListeningToDownloads;

    public int PendingCount => m_PendingCount;

    public override void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
        IsTopCheckable = false;
        ListenToDownloads(true);
        // The backend manager's connect event joins here when it lands.
        m_PendingCount = 0;
        base.Hide();
    }

    /// <summary>One more wait; the first one starts the 0.15 s delay.</summary>
    public override void Show()
    {
        m_PendingCount++;
        if (CacheGameObject.ActiveSelf) return;
        base.Show();
        m_ShowTime = 0f;
        m_Root?.SetActive(false);
    }

    /// <summary>One wait fewer; the layer hides when none is left.</summary>
    public override void Hide()
    {
        if (m_PendingCount > 0) m_PendingCount--;
        if (m_PendingCount > 0) return;
        base.Hide();
    }

    public void UpdateState(bool connect)
    {
        if (connect) Show();
        else Hide();
    }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY n) return;
        if (n == kNOTIFY.ConnectDownloadProgress) ListenToDownloads(true);
        else if (n == kNOTIFY.DisconnectDownloadProgress) ListenToDownloads(false);
    }

    public override void DisposeObject()
    {
        ListenToDownloads(false);
    }

    protected override void Update()
    {
        m_ShowTime += Time.DeltaTime;
        if (m_ShowTime > kDELAY_TIME && m_Root != null && !m_Root.ActiveSelf) m_Root.SetActive(true);
    }

    private void ListenToDownloads(bool listen)
    {
        // The HTTP queue's connect event joins here when it lands.
        m_IsListeningToDownloads = listen;
    }

    internal bool IsListeningToDownloads => m_IsListeningToDownloads;
}
