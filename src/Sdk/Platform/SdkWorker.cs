using Quillmere.Engine;

namespace Quillmere.Sdk.Platform;

/// <summary>
/// The threads the outside services answer on: every completion runs on a worker thread, never on the
/// caller's, as the real services do. Tests wait for quiet with <see cref="WaitIdle"/>.
/// </summary>
public static class SdkWorker
{
    private static int _pending;
    private static readonly object _gate = new();

    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="delay"/>.</summary>
    public static void Post(TimeSpan delay, Action work)
    {
        Interlocked.Increment(ref _pending);
        Task.Run(async () =>
        {
            try
            {
                if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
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
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        });
    }

    public static void Post(Action work) => Post(TimeSpan.Zero, work);

    /// <summary>Waits until no posted work is left; false on time-out.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }
}
