/*
 * Pairs a current scene number with the next one, for DirectionData.SCENE_NUMBER.
 */
namespace Quillmere.Game;

public class SceneNumberData
{
    public int CURRENT;
    public int NEXT;
}
