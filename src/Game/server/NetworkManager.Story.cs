using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The "story" requests: entering and finishing episodes, choices, hints, names, resets, branches,
/// jumps, endings, episode and chapter rewards, scene rewards and gifts.</summary>
public partial class NetworkManager
{
    private const string kFUNCTION_STORY = "story";

    private JsonObject Add(JsonObject node, string key, JsonNode? value) => (JsonObject)AddChildNode(node, JsonValue.Create(key)!, value);

    private static string TimeText(long time) => time.ToString(CultureInfo.InvariantCulture);

    public void ReqStartStory(int index, Action? callback) => ReqStartStory(index, callback, null);

    /// <summary>The episode's start; a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqStartStory(int index, Action? callback, Action? failure)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_START), "INDEX", index);
        Send(kFUNCTION_STORY, node, OnMergeOrFail(callback, failure));
    }

    public void ReqClearStory(DirectionData data, Action<Queue<ItemQtyData>?>? callback) => ReqClearStory(data, callback, null);

    /// <summary>The episode's clear with the choices taken; a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqClearStory(DirectionData data, Action<Queue<ItemQtyData>?>? callback, Action? failure)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_CLEAR_V4), "INDEX", data.INDEX);
        var taken = StoryManager.Instance.m_ListOfSelectIndex;
        if (taken.Count > 0)
        {
            var time = TimeText(ServerHooks.GetCurrentTime());
            var select = new JsonObject();
            foreach (var index in taken) select[index.ToString(CultureInfo.InvariantCulture)] = time;
            select["DT"] = time;
            Add(node, "SELECT", select);
        }
        else Add(node, "SELECT", "");
        Send(kFUNCTION_STORY, node, OnFailure(OnQueue(callback), failure));
    }

    public void ReqBuySelect(int index, Action? callback) => ReqBuySelect(index, callback, null);

    /// <summary>A choice's purchase; a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqBuySelect(int index, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_SELECT_BUY), "INDEX", index), OnMergeOrFail(callback, failure));

    public void ReqRewardSelect(int index, Action<JsonNode?>? callback) => ReqRewardSelect(index, callback, null);

    public void ReqRewardSelect(int index, Action<JsonNode?>? callback, Action? failure) => ReqRewardSelect(index, callback, failure, failure);

    /// <summary>A choice's rewards. <paramref name="refused"/> runs when the server answered with a refusal (the
    /// group already paid out in this play, which it keeps across a left episode), <paramref name="failure"/> when
    /// the call itself failed.</summary>
    public void ReqRewardSelect(int index, Action<JsonNode?>? callback, Action? failure, Action? refused) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_SELECT_REWARD), "INDEX", index), OnFailure(OnRewardNode(callback), failure, refused));

    public void ReqInputName(string name, Action? callback) => ReqInputName(name, callback, null);

    /// <summary>The player's name; <paramref name="failed"/> runs when the call fails or the server refuses the name.</summary>
    public void ReqInputName(string name, Action? callback, Action? failed) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_INPUT_NAME), "NAME", name), OnMergeOrFail(callback, failed));

    public void ReqResetStory(bool isAuto, Action? callback) => ReqResetStory(isAuto, callback, null);

    /// <summary>The story reset, which clears the branch record in the same call; a failed call or a refusal
    /// runs <paramref name="failure"/> instead and nothing is reset.</summary>
    public void ReqResetStory(bool isAuto, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_RESET), "AUTO", isAuto), OnMergeOrFail(callback, failure));

    public void ReqUseHint(bool isBranch, Action? callback) => ReqUseHint(isBranch, callback, null);

    public void ReqUseHint(bool isBranch, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_USE_HINT), "IS_BRANCH", isBranch), OnMergeOrFail(callback, failure));

    public void ReqSkipStory(DirectionData data, Action? callback) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_SKIP), "NEXT_SCENE_NUMBER", data.SCENE_NUMBER.NEXT), OnMerge(callback));

    /// <summary>The episode reward; <c>AD</c> goes as the number 1 or 0 here.</summary>
    public void ReqObtainEpisodeReward(bool isAd, Action? callback, Action? failure = null) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD), "AD", isAd ? 1 : 0), OnMergeOrFail(callback, failure));

    public void ReqSkipEpisodeReward(Action? callback, Action? failure = null) =>
        Send(kFUNCTION_STORY, GetDefaultNode(Constants.kAPI_TYPE_STORY_SKIP_EPISODE_REWARD), OnMergeOrFail(callback, failure));

    /// <summary>The chapter's next progress reward; nothing is sent for a chapter without a reward row.</summary>
    public void ReqProgressRewardStory(int index, bool isWithAd, Action? callback)
    {
        if (TableManager.Instance.GetChapterRewardData(index) == null) return;
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_PROGRESS_REWARD), "CHAPTER", index);
        Add(node, "IS_AD", isWithAd);
        Send(kFUNCTION_STORY, node, OnPopupFirst(callback, (typeof(UIChapter), UIChapter.kNOTIFY.UpdateChapterReward)));
    }

    public void ReqObtainSceneReward(int itemCode, int qty, Action? callback)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_OPTAIN_SCENE_REWARD), "ITEM_CODE", itemCode);
        Add(node, "QTY", qty);
        Send(kFUNCTION_STORY, node, OnMerge(callback));
    }

    public void ReqEndingBoost(int index, int character, int qty, Action? callback) => ReqEndingBoost(index, character, qty, callback, null);

    /// <summary>The favour an ending lacks, bought for <paramref name="qty"/> gems (the server checks the price); a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqEndingBoost(int index, int character, int qty, Action? callback, Action? failure)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_ENDING_BOOST_V2), "INDEX", index);
        Add(node, "CHARACTER", character);
        Add(node, "QTY", qty);
        Send(kFUNCTION_STORY, node, OnMergeOrFail(callback, failure));
    }

    public void ReqUnlockSlot(int index, Action? callback = null) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_UNLOCK_SLOT), "INDEX", index), OnMerge(callback));

    /// <summary>Back to the branch point; <c>AD</c> goes as a boolean here.</summary>
    public void ReqReturnBranch(bool isAd, Action? callback) => ReqReturnBranch(isAd, callback, null);

    /// <summary>Back to the branch point; a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqReturnBranch(bool isAd, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_RETURN_BRANCH), "AD", isAd), OnMergeOrFail(callback, failure));

    public void ReqBranchDataReset(Action? callback = null) => ReqBranchDataReset(callback, null);

    /// <summary>The branch record's reset; a failed call or a refusal runs <paramref name="failure"/> instead.</summary>
    public void ReqBranchDataReset(Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, GetDefaultNode(Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET), OnMergeOrFail(callback, failure));

    public void ReqStoryJumping(DirectionData data, Action? callback) => ReqStoryJumping(data, callback, null);

    public void ReqStoryJumping(DirectionData data, Action? callback, Action? failure) =>
        Send(kFUNCTION_STORY, Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_JUMPING), "SCENE_NUMBER", data.SCENE_NUMBER.CURRENT), OnMergeOrFail(callback, failure));

    /// <summary>A gift to a character; <c>GIFT_STORY</c> lists the gift episodes the gift pays for (always sent).</summary>
    public void ReqSendGift(int itemCode, int characterIndex, Action? callback)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_STORY_SEND_GIFT), "ITEM_CODE", itemCode);
        Add(node, "CHARACTER_INDEX", characterIndex);
        var episodes = new JsonObject();
        foreach (var row in TableManager.Instance.GetDirectionData())
            if (row.TYPE == DirectionData.kTYPE.Gift && row.PAY != null && row.PAY.NEED_INDEX == itemCode)
                episodes[row.INDEX.ToString(CultureInfo.InvariantCulture)] = TimeText(ServerHooks.GetCurrentTime());
        Add(node, "GIFT_STORY", episodes);
        Send(kFUNCTION_STORY, node, OnMerge(callback));
    }
}
