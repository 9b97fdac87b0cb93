namespace Quillmere.Game;

/// <summary>A time window in epoch ms; without an end it never closes.</summary>
public class UnixTimeData
{
    public long STDT = 0;
    /// <summary>The end a window gets when its row names none: it never ends.</summary>
    public const long kNO_END = 99999999999999;

    public long EDDT = kNO_END;

    public bool IsOpenEnded() => EDDT >= kNO_END;

    /// <summary>A "from ~ to" text cut after its "~" when the window never ends, so no far-off year shows.</summary>
    public string Period(string fromTo) => IsOpenEnded() && fromTo.IndexOf('~') is var i and >= 0 ? fromTo[..(i + 1)] : fromTo;
}
