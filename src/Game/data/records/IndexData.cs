/*
 * Wraps a single index; StoryMapData lists its roots and episodes this way.
 */
namespace Quillmere.Game;

public class IndexData
{
    public int INDEX;
}
