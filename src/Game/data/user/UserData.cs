namespace Quillmere.Game;

/// <summary>The player's state as the server sent it.</summary>
public class UserData
{
    public long ACTIVE_DT;
    public long CRDT;
    public long DT;
    public long REVIEW;
    public string NAME = "";
    public string PREV_NAME = "";
    public int LOBBY_CHARACTER_INDEX;
    public AdData AD = new();
    public UserAdShopData AD_SHOP = new();
    public UserAttendanceData ATTENDANCE = new();
    public List<UserChapterRewardData> CHAPTER_REWARD = new();
    /// <summary>Exchange row to times bought; absent until a merge creates it.</summary>
    public Dictionary<int, int>? PURCHASE_EXCHANGE;
    /// <summary>Limited shop rows bought: overall count, and the count on the server day it names.</summary>
    public Dictionary<int, ShopPurchaseCount>? PURCHASE_SHOP;
    public int CLOTHES_INDEX;
    public int LOBBY_ILLUST;
    public long PUZZLE_REWARD_DT;
    public List<GiftStoryData> GIFT_STORY = new();
    public List<CostumeCharacterData> COSTUME = new();
    public List<ItemQtyData> ITEM = new();
    public List<ItemQtyData> USED_ITEM = new();
    public List<IndexTimeData> SELECT = new();
    /// <summary>Note rewards by item code; absent until a merge creates it.</summary>
    public Dictionary<int, UserNoteData>? NOTE;
    public List<UserNoteData> ILLUST_REWARD = new();
    public List<UserShareData> SHARE = new();
    public List<MailData> MAIL = new();
    public UserMissionData MISSION = new();
    public StoryData STORY = new();
    public long TUTORIAL;
    public bool IS_DO_NOT_SELL;

    public string Name => string.IsNullOrEmpty(NAME) ? PREV_NAME : NAME;
}
