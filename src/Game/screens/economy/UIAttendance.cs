namespace Quillmere.Game;

/// <summary>The daily attendance popup. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIAttendance : WLayer
{
}
