using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The roads the chapter map shares with its spots and popups: toasts, hiding the map for an episode, and the screens it opens.</summary>
internal static class ChapterHooks
{
    public static void ShowToast(int code) => DataHooks.ShowToast(code);

    /// <summary>Entering an episode from the map hides the map and the lobby; leaving it shows them again.</summary>
    public static void HideMapAndLobby()
    {
        GameManager.Instance.Hide<UILobby>();
        GameManager.Instance.Hide<UIChapter>();
    }

    public static void PushBranchPopup(DirectionData? ending) =>
        GameManager.Instance.Push<UIBranchCheckPopup>(popup => popup.UpdateUI(ending), Constants.kPREFAB_UI_BRANCH_CHECK);

    public static void PushEpisodeRewardPopup() => GameManager.Instance.Push<UIEpisodeRewardPopup>(Constants.kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP);

    public static void PushEnding() => GameManager.Instance.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);

    /// <summary>The offer to go back to an earlier episode for gems.</summary>
    public static void ShowJumpingPopup(DirectionData data) =>
        GameManager.Instance.Push<UICustomPopup>(popup => popup.UpdateUI(data, UICustomPopup.kPOPUP_TYPE.Jumping), Constants.kPREFAB_UI_CUSTOM_POPUP);

    /// <summary>The costumes a date needs, offered by the wardrobe's purchase popup.</summary>
    public static void ShowCostumesNeeded(List<IfData> conditions, Action onClosed)
    {
        GameManager.Instance.Push<UIWardrobePopup>(Constants.kPREFAB_UI_WARDROBE_POPUP, onClosed);
        GameManager.Instance.GetObject<UIWardrobePopup>()?.UpdateUI(conditions);
    }
}
