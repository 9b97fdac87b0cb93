using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>What the lobby asks of the story player and of screens that come with later work.</summary>
internal static class LobbyHooks
{
    /// <summary>Starts the player's next episode; the callback runs once it has started.</summary>
    public static void EnterStory(Action callback) => StoryManager.Instance.EnterStory(callback);

    public static DirectionData? GetNextDirectionData() => StoryManager.Instance.GetNextDirectionData();

    /// <summary>The rewards of the last finished episode, handed over once.</summary>
    public static Queue<ItemQtyData>? TakeClearRewards()
    {
        var story = StoryManager.Instance;
        var rewards = story.ClearRewards;
        story.ClearRewards = null;
        return rewards;
    }

    /// <summary>The chapter map when it exists; until then the story button plays the next episode.</summary>
    public static void OpenChapter()
    {
        if (PushIfBuilt<UIChapter>(Constants.kPREFAB_UI_CHAPTER)) return;
        GameManager.Instance.GetObject<UILobby>()?.EnterStory();
    }

    /// <summary>Opens a screen whose template exists; answers whether it is open now.</summary>
    public static bool PushIfBuilt<T>(string path) where T : WLayer
    {
        if (Resources.LoadTemplate(path) == null) return false;
        GameManager.Instance.Push<T>(path);
        return GameManager.Instance.HasKey<T>();
    }

    /// <summary>Says a request of the lobby's screens did not go through.</summary>
    public const int kTEXT_REQUEST_FAILED = 1311;

    public static void ShowRequestFailed() => PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_REQUEST_FAILED, null, 0f, false);

    /// <summary>Returns the lobby screens' static state (events, clock and draw seams) to its start.</summary>
    public static void Reset()
    {
        UILobbyScript.LocalNow = () => DateTime.Now;
        UILobbyScript.Draw = max => Random.Shared.Next(max);
        UILobbyNav.ClearEvents();
        UILobbyIllustSlot.ClearEvents();
        UILanguageSlot.ClearEvents();
    }
}
