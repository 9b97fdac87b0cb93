/*
 * Groups a chapter's progress reward steps, each carrying its own STAGE_COUNT.
 */
namespace Quillmere.Game;

public class ChapterRewardData
{
    public int CHAPTER;
    public List<ProgressRewardData> PROGRESS_REWARD = new();
}
