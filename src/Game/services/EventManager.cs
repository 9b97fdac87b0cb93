/*
 * Turns game moments into named analytics events. The helpers build a name, add a fresh empty
 * parameter set and end in the three-argument AppEvent, which reports to SocialManager and then to
 * the backend. Purchases ask for immediate sending; the other helpers do not.
 */
namespace Quillmere.Game;

/// <summary>Names every analytics event and sends it to the backend analytics and the social service.</summary>
public class EventManager : SingletonObject<EventManager>
{
    /// <summary>
    /// Member names are sent as event names through ToString, so renaming one changes what is
    /// reported; the numbers are not sent.
    /// </summary>
    public enum kEVENT_NAME
    {
        None = 0,
        PAY_SELECT = 3,
        LOBBY_OFFERWALL = 4,
        MONETIZATION_REWARDS = 5,
        LOBBY_SMALL_SHOP = 6,
        LOBBY_PIECE_SHOP = 7,
        LOBBY_STORY_PROGRESS = 9,
        LOBBY_MISSION = 10,
        LOBBY_COSTUME = 11,
        LOBBY_CHARACTER = 12,
        LOBBY_GALLERY = 13,
        MISSION_PLAY = 14,
        MISSION_PIECE_SHOP = 15,
        MISSION_TIME_GEM = 16,
        MISSION_TIME_AD = 17,
        MISSION_REWARD_GEM = 18,
        MISSION_REWARD_AD = 19,
        REWARD_STORY = 20,
        REWARD_NOTE = 21,
        ENDING_BOOSTER = 22,
        ENDING_BOOSTER_PLAY = 24,
    }

    public void AppEvent(string name, Dictionary<string, object> param, bool isImmediate)
    {
        // Only the backend receives param, and only the social service receives isImmediate.
        SocialManager.Instance.LogAppEvent(name, 0f, null, isImmediate);
        ServiceLinks.BackendEvent(name, param);
    }

    public void AppEvent(kEVENT_NAME name) => AppEvent(name.ToString(), GetDefaultParams(), false);

    public Dictionary<string, object> GetDefaultParams() => new();

    /// <summary>
    /// Story "EP1" gives "EP1_PLAY" when isStart is true and "EP1_CLEAR" otherwise.
    /// </summary>
    public void StoryEvent(string storyName, bool isStart) =>
        AppEvent(storyName + (isStart ? "_PLAY" : "_CLEAR"), GetDefaultParams(), false);

    public void SelectEvent(string storyName, bool isPurchaseSelect) =>
        AppEvent(storyName + (isPurchaseSelect ? "_SELECT_GEM" : "_SELECT"), GetDefaultParams(), false);

    public void PaySelectEvent() => AppEvent(kEVENT_NAME.PAY_SELECT.ToString(), GetDefaultParams(), false);

    /// <summary>A purchase, by the shop row's log name, sent at once.</summary>
    public void PurchaseAppEvent(ShopData data) => PurchaseAppEvent(data.LOG_NAME);

    public void PurchaseAppEvent(string logName) => AppEvent(logName, GetDefaultParams(), true);
}
