/*
 * Ties an index to its reward items; the list starts empty rather than null.
 */
namespace Quillmere.Game;

public class AttendanceData
{
    public int INDEX;
    public List<ItemQtyData> REWARD = new();
}
