using System.Collections;

namespace Quillmere.Game;

/// <summary>One request of the HTTP queue: runs itself as a frame-stepped routine.</summary>
public abstract class BasedPacket
{
    public delegate void OnProgressHandler(float per);

    protected OnProgressHandler? m_OnProgress;
    protected string m_Path = "";

    /// <summary>The queued routine; <paramref name="callback"/> is the queue's completion.</summary>
    public abstract IEnumerator Execute(Action callback);

    public virtual void DisposePacket() => m_OnProgress = null;

    /// <summary>
    /// Told when the queue's failure path drops this packet before it ran, so its owner
    /// hears that it will never run.
    /// </summary>
    public virtual void OnDropped() { }

    /// <summary>
    /// Told while the packet before it runs: a packet may start its slow part early (a download's transfer), so
    /// the queue has two transfers under way; it still runs, and reports, in its turn.
    /// </summary>
    public virtual void GetReady() { }

    public void SetProgressCallback(OnProgressHandler? callback) => m_OnProgress = callback;

    public void SetPath(string path) => m_Path = path;

    public string GetPath() => m_Path;

    public void InvokeProgress(float progress) => m_OnProgress?.Invoke(progress);
}
