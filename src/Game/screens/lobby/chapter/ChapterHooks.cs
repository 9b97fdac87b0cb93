using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// What the chapter map asks of screens that come with other work (the branch return, the episode reward, the
/// ending choice, the jump offer): each opens the screen once its template is registered, else the nearest
/// road that exists.
/// </summary>
internal static class ChapterHooks
{
    public const int kTEXT_JUMP_OFFER = 1350;

    public static void ShowToast(int code) => DataHooks.ShowToast(code);

    /// <summary>Entering an episode from the map hides the map and the lobby; leaving it shows them again.</summary>
    public static void HideMapAndLobby()
    {
        GameManager.Instance.Hide<UILobby>();
        GameManager.Instance.Hide<UIChapter>();
    }

    public static void PushBranchPopup(DirectionData? ending) =>
        PushByName("UIBranchCheckPopup", Constants.kPREFAB_UI_BRANCH_CHECK, layer =>
            layer.GetType().GetMethod("UpdateUI", [typeof(DirectionData)])?.Invoke(layer, [ending]));

    public static void PushEpisodeRewardPopup() => PushByName("UIEpisodeRewardPopup", Constants.kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP, null);

    /// <summary>The ending choice; until it exists the ending-select episode itself is entered through the server.</summary>
    public static void PushEnding()
    {
        if (PushByName("UIEnding", Constants.kPREFAB_UI_ENDING, null)) return;
        StoryManager.Instance.EnterStory(HideMapAndLobby);
    }

    /// <summary>The offer to go back to an earlier episode for gems, in the game's one popup frame.</summary>
    public static void ShowJumpingPopup(DirectionData data)
    {
        var price = TableManager.Instance.GetValue(Constants.kVALUE_JUMPING_PRICE);
        var spot = TableManager.Instance.GetStoryMapData(data);
        var text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kTEXT_JUMP_OFFER),
            UIChapter.ChapterTitle(data.CHAPTER), (spot?.NUMBER ?? 0).ToString("D2", CultureInfo.InvariantCulture), price);
        PopupManager.Instance.ShowYesNoPopup(text, () =>
        {
            if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, price, true, UIShop.kNOTIFY.ShowShopPackage)) return;
            NetworkManager.Instance.ReqStoryJumping(data, () =>
            {
                GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
                GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.EnterStory);
            });
        }, null);
    }

    /// <summary>The costumes a date needs: the wardrobe's purchase popup once it exists, else a toast naming them.</summary>
    public static void ShowCostumesNeeded(List<IfData> conditions, Action onClosed)
    {
        var type = typeof(ChapterHooks).Assembly.GetType("Quillmere.Game.UIWardrobePopup");
        var update = type?.GetMethod("UpdateUI", [typeof(List<IfData>)]);
        if (type != null && update != null && Resources.LoadTemplate(Constants.kPREFAB_UI_WARDROBE_POPUP) != null)
        {
            GameManager.Instance.Push(type, Constants.kPREFAB_UI_WARDROBE_POPUP, onClosed);
            if (GameManager.Instance.GetTopLayer() is { } layer && layer.GetType() == type) update.Invoke(layer, [conditions]);
            return;
        }
        var missing = conditions.Where(c => c.NEED_TYPE == IfData.kTYPE.Clothes
                                            && !DataManager.Instance.HasItemQty(c.NEED_INDEX, c.NEED_QTY, false, UIShop.kNOTIFY.ShowShopPackage))
            .Select(c => TextManager.Instance.GetBundleText(c.NEED_INDEX));
        var text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kTEXT_NEED_COSTUME), string.Join(", ", missing));
        PoolManager.Instance.Pop<UIToast>()?.Show(text, null, 0f);
    }

    public const int kTEXT_NEED_COSTUME = 1353;

    // A screen that other work builds: pushed by its type's name once both the type and its template exist.
    private static bool PushByName(string typeName, string path, Action<WLayer>? ready)
    {
        var type = typeof(ChapterHooks).Assembly.GetType("Quillmere.Game." + typeName);
        if (type == null || Resources.LoadTemplate(path) == null) return false;
        GameManager.Instance.Push(type, path);
        if (ready != null && GameManager.Instance.GetTopLayer() is { } layer && layer.GetType() == type) ready(layer);
        return GameManager.Instance.HasKey(type);
    }
}
