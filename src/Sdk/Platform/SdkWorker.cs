using Quillmere.Engine;

namespace Quillmere.Sdk.Platform;

/// <summary>
/// The threads the outside services answer on: every completion runs on a worker thread, never on the
/// caller's, as the real services do. Tests wait for the answers already on their way with <see cref="WaitIdle"/>.
/// </summary>
public static class SdkWorker
{
    private static readonly object _gate = new();
    private static readonly Dictionary<long, DateTime> _pending = new();
    private static long _next;

    public static int Pending { get { lock (_gate) return _pending.Count; } }

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="delay"/>.</summary>
    public static void Post(TimeSpan delay, Action work)
    {
        long id;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        lock (_gate)
        {
            id = ++_next;
            _pending[id] = DateTime.UtcNow + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero);
        }
        Task.Run(async () =>
        {
            try
            {
                // The timer may fire up to a millisecond early; a rewarded video reported before its length
                // is refused by the server, so wait out the rest.
                while (clock.Elapsed < delay) await Task.Delay(Max(delay - clock.Elapsed, TimeSpan.FromMilliseconds(1))).ConfigureAwait(false);
                work();
            }
            catch (Exception ex)
            {
                Log.Error($"service callback failed: {ex.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _pending.Remove(id);
                    Monitor.PulseAll(_gate);
                }
            }
        });
    }

    public static void Post(Action work) => Post(TimeSpan.Zero, work);

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>
    /// Waits until the work posted before this call that falls due within <paramref name="timeout"/> has run.
    /// Work posted meanwhile, or due later (refresh timers), is not waited for. False on time-out.
    /// </summary>
    public static bool WaitIdle(TimeSpan timeout) => WaitIdle(timeout, timeout);

    /// <summary>
    /// Waits, at most <paramref name="bound"/>, for the work posted before this call that falls due within
    /// <paramref name="dueWithin"/>: on a loaded machine due work may run well after it fell due.
    /// </summary>
    public static bool WaitIdle(TimeSpan dueWithin, TimeSpan bound)
    {
        var start = DateTime.UtcNow;
        var due = start + dueWithin;
        var end = start + (bound > dueWithin ? bound : dueWithin);
        lock (_gate)
        {
            var waitFor = _pending.Where(p => p.Value <= due).Select(p => p.Key).ToHashSet();
            while (waitFor.Any(_pending.ContainsKey))
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }
}
