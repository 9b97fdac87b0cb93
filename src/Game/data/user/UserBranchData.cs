/*
 * Holds StoryData's branch state: an ending index, a select location and an active flag.
 */
namespace Quillmere.Game;

public class UserBranchData
{
    public int ENDING_INDEX;
    public int SELECT_LOCATION;
    public bool IS_ACTIVE;
}
