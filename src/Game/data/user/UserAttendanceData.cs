/*
 * Records an attendance index and count with a timestamp, for UserData.ATTENDANCE.
 */
namespace Quillmere.Game;

public class UserAttendanceData
{
    public int INDEX;
    public int COUNT;
    public long DT;
}
