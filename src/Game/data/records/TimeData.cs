/*
 * Folds an hour and a minute into one minute count: 9:30 gives 570.
 */
namespace Quillmere.Game;

public class TimeData
{
    public int HOUR;
    public int MINUTE;

    public int TotalMinute => HOUR * 60 + MINUTE;
}
