namespace Quillmere.Game;

public class StoryData
{
    public UserBranchData BRANCH = new();
    public List<UserClearData> CLEAR = new();
    public List<UserUnlockData> UNLOCK = new();
    /// <summary>Episode index with QTY 1 passed, 0 failed.</summary>
    public List<IndexQtyData> CRITICAL = new();
    public List<IndexTimeData> PURCHASE_SELECT = new();
    public List<IndexTimeData> PURCHASE_STORY = new();
    public List<IndexQtyData> FAVOR = new();
    public List<IndexQtyData> TEMP_FAVOR = new();
    public List<GiftData> GIFT = new();
    /// <summary>Character code to (item code to times given); absent until a merge creates it.</summary>
    public Dictionary<int, Dictionary<int, int>>? GIFT_PUBLIC_FREE;
    public int SCENE_NUMBER;
    public int REWARD_SCENE_NUMBER;
    public int ROUND;

    public void Reset()
    {
        CLEAR.Clear();
        FAVOR.Clear();
        SCENE_NUMBER = 0;
    }
}
