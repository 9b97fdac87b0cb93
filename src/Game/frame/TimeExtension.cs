namespace Quillmere.Game;

/// <summary>Epoch milliseconds to and from calendar date-times.</summary>
public static class TimeExtension
{
    private static readonly DateTime kEPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static TimeZoneInfo? m_TimeZone;

    /// <summary>The device's time zone; tests set a fixed one. Null goes back to the system's.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static TimeZoneInfo TimeZone
    {
        get => m_TimeZone ?? TimeZoneInfo.Local;
        set => m_TimeZone = value;
    }

    private static TimeZoneInfo Zone => m_TimeZone ?? TimeZoneInfo.Local;
    private static bool IsSystemZone => m_TimeZone == null;

    /// <summary>A local or unspecified date is read as the device's local time.</summary>
    public static long ParseToEpoch(DateTime date)
    {
        var utc = ToUtc(date);
        return (long)Math.Round((utc - kEPOCH).TotalMilliseconds, MidpointRounding.ToEven);
    }

    /// <summary>The local wall-clock reading counted as if it were UTC: epoch plus the UTC offset.</summary>
    public static long ParseToLocalEpoch(DateTime date)
    {
        var local = date.Kind == DateTimeKind.Utc ? TimeZoneInfo.ConvertTimeFromUtc(date, Zone) : date;
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Utc);
        return (long)Math.Round((wall - kEPOCH).TotalMilliseconds, MidpointRounding.ToEven);
    }

    public static DateTime ParseToGMTTime(long ms) => kEPOCH.AddMilliseconds(ms);

    public static DateTime ParseToLocalTime(long ms)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(ParseToGMTTime(ms), Zone);
        return DateTime.SpecifyKind(local, IsSystemZone ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    internal static DateTime ToUtc(DateTime date)
    {
        if (date.Kind == DateTimeKind.Utc) return date;
        return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(date, DateTimeKind.Unspecified), Zone);
    }
}
