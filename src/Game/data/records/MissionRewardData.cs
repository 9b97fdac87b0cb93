/*
 * Adds a PROB figure to an item and quantity, for MissionData's reward list.
 */
namespace Quillmere.Game;

public class MissionRewardData : ItemQtyData
{
    public int PROB;
}
