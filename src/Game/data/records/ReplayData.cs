/*
 * Describes a replay by type, image, direction index and the numbers of its two texts.
 */
namespace Quillmere.Game;

public class ReplayData
{
    public string IMAGE_NAME = "";
    public int DIRECTION_INDEX;
    public int TITLE_INDEX;
    public int EXPLANATION_INDEX;
    public kREPLAY_TYPE REPLAY_TYPE;
}
