/*
 * Pairs an index with a timestamp; StoryData uses it for its purchase lists.
 */
namespace Quillmere.Game;

public class IndexTimeData
{
    public int INDEX;
    public long DT;

    /// <summary>
    /// Must be spelled out, because the constructor with arguments suppresses the implicit empty
    /// one.
    /// </summary>
    public IndexTimeData() { }

    public IndexTimeData(int index, long dt)
    {
        INDEX = index;
        DT = dt;
    }
}
