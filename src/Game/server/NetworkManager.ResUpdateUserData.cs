using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The reply merge every game request ends in, and the reward presentations that follow a reply.</summary>
public partial class NetworkManager
{
    /// <summary>Merges a reply into the player state and then calls back; a failed call or an ERROR reply
    /// merges nothing and calls nothing (duplicate access ends the application after its popup).</summary>
    public void ResUpdateUserData(JsonNode? node, bool isError, Action? callback)
    {
        if (isError) return;
        if (node is JsonObject reply && reply.ContainsKey("ERROR"))
        {
            var code = ErrorCode(reply["ERROR"]);
            reply.Remove("ERROR");
            if (code == Constants.kERROR_DUPLICATE_ACCESS) RewardHooks.ShowDuplicateAccess();
            return;
        }
        DataManager.Instance.UpdateUserData(node);
        callback?.Invoke();
    }

    private static int ErrorCode(JsonNode? error)
    {
        if (error?["CODE"] is not JsonValue v) return 0;
        if (v.TryGetValue<int>(out var i)) return i;
        return v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : 0;
    }

    /// <summary>A purchase's gains: the note toast, the item popup of the other items, then the favour effect
    /// when the popup closes.</summary>
    public void ShowRewardDirection(List<ItemQtyData>? rewardList)
    {
        if (rewardList == null || rewardList.Count == 0) return;
        var queue = new Queue<ItemQtyData>();
        var noteCode = 0;
        ItemQtyData? favorReward = null;
        foreach (var reward in rewardList)
        {
            var type = TableManager.Instance.GetItemType(reward.ITEM_CODE);
            if (type == ItemData.kTYPE.Note)
            {
                if (noteCode == 0) noteCode = reward.ITEM_CODE;
            }
            else if (type != ItemData.kTYPE.None) queue.Enqueue(reward);
            else if (Enum.IsDefined(typeof(kCHARACTER), reward.ITEM_CODE)) favorReward = reward;
        }
        if (noteCode != 0) RewardHooks.ShowNoteToast(noteCode);
        RewardHooks.PushItemPopup(queue, () => ShowFavorReward(favorReward));
        DataHooks.Notify(typeof(UIRoom), UIRoom.kNOTIFY.UpdateFavor);
        DataHooks.Notify(typeof(UITopBar), UITopBar.kNOTIFY.UpdateNewMail);
    }

    public void ShowFavorReward(ItemQtyData? favorReward)
    {
        if (favorReward == null) return;
        DataHooks.Notify(typeof(UIRoom), UIRoom.kNOTIFY.UpdateFavor);
        RewardHooks.PushFavorEffect(favorReward.ITEM_CODE, favorReward.QTY);
    }

    /// <summary>The item popup of a reply's OBTAIN_ITEM (it closes at once when there is nothing to show).</summary>
    public void ShowObtainItemDirection(JsonNode? node) =>
        RewardHooks.PushItemPopup(DataManager.Instance.ParseToObtainItemQueue((node as JsonObject)?["OBTAIN_ITEM"]), null);
}
