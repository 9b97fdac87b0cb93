namespace Quillmere.Game;

/// <summary>A time window in epoch ms; without an end it never closes.</summary>
public class UnixTimeData
{
    public long STDT = 0;
    public long EDDT = 99999999999999;
}
