/*
 * Carries one achievement's key, id, progress and completion flag as plain data.
 */
namespace Quillmere.Game;

public class BasedAchieveData
{
    public string KEY = "";
    public string ACHIEVEMENT_ID = "";
    public double PROGRESS;
    public bool COMPLETE;
}
