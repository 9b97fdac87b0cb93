using System.Collections.Concurrent;

namespace Quillmere.Game;

/// <summary>
/// Answers of outside services arrive on their own threads; a wrapper posts them here and runs them in
/// its per-frame update, so no state or screen is touched off the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();
    private int m_Generation;

    public int Count => m_Queue.Count;

    public void Post(Action action)
    {
        var generation = Volatile.Read(ref m_Generation);
        m_Queue.Enqueue(() => { if (Volatile.Read(ref m_Generation) == generation) action(); });
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void Drain()
    {
        var n = m_Queue.Count;
        for (var i = 0; i < n && m_Queue.TryDequeue(out var a); i++) a();
    }

    /// <summary>Drops everything posted so far, including answers still on their way.</summary>
    public void Clear()
    {
        Interlocked.Increment(ref m_Generation);
        while (m_Queue.TryDequeue(out _)) { }
    }
}
