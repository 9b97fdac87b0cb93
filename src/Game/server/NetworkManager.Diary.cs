using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The "note" and "illust" requests of the diary.</summary>
public partial class NetworkManager
{
    private const string kFUNCTION_NOTE = "note";
    private const string kFUNCTION_ILLUST = "illust";

    public void ReqNoteView(NoteData data, Action? callback)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_NOTE_VIEW), "INDEX", data.INDEX);
        Add(node, "ITEM_CODE", data.ITEM_CODE);
        Send(kFUNCTION_NOTE, node, OnMergeThenNotify(callback, (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)));
    }

    public void ReqNoteReward(NoteData data, bool isAd, Action? callback)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_NOTE_REWARD), "INDEX", data.INDEX);
        Add(node, "ITEM_CODE", data.ITEM_CODE);
        Add(node, "AD", isAd);
        Send(kFUNCTION_NOTE, node, OnMergeThenNotify(callback, (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)));
    }

    public void ReqRewardIllust(int itemCode, bool isAd, Action? callback)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_ILLUST_REWARD), "ITEM_CODE", itemCode);
        Add(node, "AD", isAd);
        Send(kFUNCTION_ILLUST, node, OnPopupFirst(callback,
            (typeof(UIDiary), UIDiary.kNOTIFY.UpdateRedDot), (typeof(UILobbyNav), UILobbyNav.kNOTIFY.UpdateDiaryRedDot)));
    }
}
