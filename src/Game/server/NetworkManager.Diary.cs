using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The "note" and "illust" requests of the diary, and the endings screen's unlock with its failure road.</summary>
public partial class NetworkManager
{
    private const string kFUNCTION_NOTE = "note";
    private const string kFUNCTION_ILLUST = "illust";

    public void ReqNoteView(NoteData data, Action? callback, Action? failure = null)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_NOTE_VIEW), "INDEX", data.INDEX);
        Add(node, "ITEM_CODE", data.ITEM_CODE);
        Send(kFUNCTION_NOTE, node, OnFailure(OnMergeThenNotify(callback, (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)), failure));
    }

    public void ReqNoteReward(NoteData data, bool isAd, Action? callback, Action? failure = null)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_NOTE_REWARD), "INDEX", data.INDEX);
        Add(node, "ITEM_CODE", data.ITEM_CODE);
        Add(node, "AD", isAd);
        Send(kFUNCTION_NOTE, node, OnFailure(OnMergeThenNotify(callback, (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)), failure));
    }

    /// <summary>The failure action runs when the call fails or the server refuses it (a claim already taken).</summary>
    public void ReqRewardIllust(int itemCode, bool isAd, Action? callback, Action? failure = null)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_ILLUST_REWARD), "ITEM_CODE", itemCode);
        Add(node, "AD", isAd);
        Send(kFUNCTION_ILLUST, node, OnFailure(OnPopupFirst(callback,
            (typeof(UIDiary), UIDiary.kNOTIFY.UpdateRedDot), (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)), failure));
    }

    /// <summary>The ending chosen on the endings screen; the failure action runs when the call fails or is refused.</summary>
    public void ReqUnlockSlot(int index, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_UNLOCK_SLOT), "INDEX", index), OnMergeOrFail(callback, failure));
}
