/*
 * Pairs an index with a quantity; StoryData uses it for favour and critical results.
 */
namespace Quillmere.Game;

public class IndexQtyData
{
    public int INDEX;
    public int QTY;
}
