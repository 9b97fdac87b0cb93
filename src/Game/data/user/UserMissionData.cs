/*
 * Tracks the player's current mission with two end times and its reward figures.
 */
namespace Quillmere.Game;

public class UserMissionData
{
    /// <summary>Current mission row; 0 none.</summary>
    public int INDEX;
    public long EDDT;
    public long AD_EDDT;
    public int AD_REWARD;
    public int REWARD_COUNT;
}
