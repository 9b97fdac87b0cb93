/*
 * Describes a mission by string number and image, with rewards that each carry a PROB.
 */
namespace Quillmere.Game;

public class MissionData
{
    public int INDEX;
    public int MISSION_STRING;
    public string IMAGE_NAME = "";
    public List<MissionRewardData> REWARD = new();
}
