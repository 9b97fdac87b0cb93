/*
 * Holds the X and Y of a talk box, for TutorialData.
 */
namespace Quillmere.Game;

public class TalkBoxData
{
    public int X;
    public int Y;
}
