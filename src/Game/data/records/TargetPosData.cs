/*
 * Holds an X and Y; StoryMapData offsets the Y to get its line ends.
 */
namespace Quillmere.Game;

public class TargetPosData
{
    public int X;
    public int Y;
}
