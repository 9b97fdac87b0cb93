namespace Quillmere.Game;

/// <summary>The chapter map's reward request with a failure road: a claim that fails or is refused gives its buttons back.</summary>
public partial class NetworkManager
{
    /// <summary>The chapter's next progress reward; false (nothing sent) for a chapter without a reward row.</summary>
    public bool ReqProgressRewardStory(int index, bool isWithAd, Action? callback, Action? failure)
    {
        if (TableManager.Instance.GetChapterRewardData(index) == null) return false;
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_PROGRESS_REWARD), "CHAPTER", index);
        Add(node, "IS_AD", isWithAd);
        Send(kFUNCTION_STORY, node, OnFailure(OnPopupFirst(callback, (typeof(UIChapter), UIChapter.kNOTIFY.UpdateChapterReward)), failure));
        return true;
    }
}
