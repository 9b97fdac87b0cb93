namespace Quillmere.Game;

/// <summary>The game clock: the server's answer time plus the layer stack's tick counted since.</summary>
public partial class NetworkManager
{
    /// <summary>Server clock in epoch ms, rounded to the nearest millisecond.</summary>
    public static long GetCurrentTime()
    {
        var dt = DataManager.HasInstance && DataManager.Instance.ServerData != null ? DataManager.Instance.ServerData.DT : 0;
        return dt + (long)Math.Round(GameManager.Instance.GetTick() * 1000.0, MidpointRounding.AwayFromZero);
    }

    /// <summary>The same instant as the device's wall-clock time, counted from 1970-01-01 00:00 of that clock.</summary>
    public static long GetLocalCurrentTime()
    {
        var now = GetCurrentTime();
        return now + LocalOffsetMs(now);
    }

    /// <summary>The device zone; tests set a fixed zone.</summary>
    public static TimeZoneInfo LocalZone = TimeZoneInfo.Local;

    internal static long LocalOffsetMs(long epochMs)
    {
        var utc = DateTimeOffset.FromUnixTimeMilliseconds(epochMs).UtcDateTime;
        return (long)LocalZone.GetUtcOffset(utc).TotalMilliseconds;
    }
}
