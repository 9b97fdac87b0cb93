using System.Globalization;
using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The "shop", "mail", "mission" and "adshop" requests.</summary>
public partial class NetworkManager
{
    private const string kFUNCTION_SHOP = "shop";
    private const string kFUNCTION_MAIL = "mail";
    private const string kFUNCTION_MISSION = "mission";
    private const string kFUNCTION_AD_SHOP = "adshop";

    // ---- shop ----

    public void ReqPurchase(int index, Action? callback) =>
        Send(kFUNCTION_SHOP, Add(GetDefaultNode(Constants.kAPI_TYPE_SHOP_PURCHASE), "INDEX", index), OnPurchase(callback));

    /// <summary>A purchase whose callback learns the mail its rewards were sent in (0 when given directly), and
    /// whose failure or refusal runs onFail, so the screen can say so and take touches again.</summary>
    public void ReqPurchase(int index, Action<long>? callback, Action? onFail)
    {
        long mailId = 0;
        var handler = OnFailure(OnPurchase(() => callback?.Invoke(mailId)), onFail);
        Send(kFUNCTION_SHOP, Add(GetDefaultNode(Constants.kAPI_TYPE_SHOP_PURCHASE), "INDEX", index), (node, isError) =>
        {
            if (!isError && node is JsonObject reply && reply["MAIL_ID"] is JsonValue id && id.TryGetValue(out long named))
            {
                mailId = named;
                reply.Remove("MAIL_ID");
            }
            handler(node, isError);
        });
    }

    public void ReqSellClothes(int itemCode, Action? callback) =>
        Send(kFUNCTION_SHOP, Add(GetDefaultNode(Constants.kAPI_TYPE_SHOP_SELL_CLOTHES), "ITEM_CODE", itemCode), OnMerge(callback));

    public void ReqShopRewardedAd(Action? callback, Action? onFail = null) =>
        Send(kFUNCTION_SHOP, GetDefaultNode(Constants.kAPI_TYPE_SHOP_REWARDED_AD), OnMergeOrFail(callback, onFail));

    public void ReqOfferwall(string name, int reward)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_SHOP_OFFERWALL), "NAME", name);
        Add(node, "REWARD", reward);
        Send(kFUNCTION_SHOP, node, OnMerge(null));
    }

    // ---- mail ----

    /// <summary>Marks a mail (or, without one, every mail) read; a mail read before answers at once.</summary>
    public void ReqOpenMail(MailData? data, Action? callback)
    {
        if (data != null && data.OPEN_DT != 0)
        {
            callback?.Invoke();
            return;
        }
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_OPEN);
        if (data != null) Add(node, "MAIL_ID", data.MAIL_ID.ToString(CultureInfo.InvariantCulture));
        Send(kFUNCTION_MAIL, node, OnMerge(callback));
    }

    /// <summary>Takes a mail's rewards (0: every mail's), with the select popup's choices for every mail that has some;
    /// the failure action runs when the server refuses or does not answer.</summary>
    public void ReqObtainMailV2(long mailId, Action<Queue<ItemQtyData>?>? callback, Action? onFail = null)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_OBTAIN_V2);
        if (mailId != 0) Add(node, "MAIL_ID", mailId.ToString(CultureInfo.InvariantCulture));
        var chosen = UIMailSelectPopup.GetSelectedItems();
        if (chosen.Count > 0)
        {
            var selected = new JsonObject();
            foreach (var (id, list) in chosen)
            {
                var items = new JsonObject();
                for (var i = 0; i < list.Count; i++)
                    items[i.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["ITEM_CODE"] = list[i].ITEM_CODE, ["QTY"] = list[i].QTY };
                selected[id.ToString(CultureInfo.InvariantCulture)] = items;
            }
            Add(node, "SELECTED_ITEM", selected);
        }
        Send(kFUNCTION_MAIL, node, OnFailure(OnQueue(callback), onFail));
    }

    public void ReqDeleteMail(long mailId, Action? callback)
    {
        var node = GetDefaultNode(Constants.kAPI_TYPE_MAIL_DELETE);
        if (mailId != 0) Add(node, "MAIL_ID", mailId.ToString(CultureInfo.InvariantCulture));
        Send(kFUNCTION_MAIL, node, OnMerge(callback));
    }

    // ---- mission ----

    public void ReqStartMission(Action? callback) =>
        Send(kFUNCTION_MISSION, Add(GetDefaultNode(Constants.kAPI_TYPE_MISSION_START), "INDEX", DataManager.Instance.UserMissionData.INDEX), OnMerge(callback));

    /// <summary>Also names the mission shown, so that a mission picked here and not yet started is not drawn again.</summary>
    public void ReqChangeMission(bool isShowAd, Action? callback) =>
        Send(kFUNCTION_MISSION, Add(Add(GetDefaultNode(Constants.kAPI_TYPE_MISSION_CHANGE), "AD", isShowAd), "INDEX", DataManager.Instance.UserMissionData.INDEX),
            OnMerge(callback));

    /// <summary>The free change to a row of the table, for a held mission that is no longer in it.</summary>
    public void ReqChangeMission(int changeIndex, Action? callback) =>
        Send(kFUNCTION_MISSION, Add(GetDefaultNode(Constants.kAPI_TYPE_MISSION_FREE_CHANGE), "INDEX", changeIndex), OnMerge(callback));

    public void ReqReductionMission(bool isShowAd, Action? callback) =>
        Send(kFUNCTION_MISSION, Add(GetDefaultNode(Constants.kAPI_TYPE_MISSION_REDUCTION), "AD", isShowAd), OnMerge(callback));

    public void ReqFinishMission(Action<Queue<ItemQtyData>?> callback) =>
        Send(kFUNCTION_MISSION, GetDefaultNode(Constants.kAPI_TYPE_MISSION_COMPLETE), OnMissionQueue(callback));

    public void ReqMissionReward(bool isAd, Action? callback)
    {
        var mission = DataManager.Instance.UserMissionData;
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_MISSION_REWARD), "AD", isAd);
        Add(node, "AD_REWARD", mission.AD_REWARD);
        Add(node, "REWARD_COUNT", mission.REWARD_COUNT);
        Send(kFUNCTION_MISSION, node, OnMerge(callback));
    }

    // ---- advertisement shop ----

    private static JsonObject Positions<T>(List<T> list)
    {
        var node = new JsonObject();
        for (var i = 0; i < list.Count; i++) node[i.ToString(CultureInfo.InvariantCulture)] = JsonValue.Create(list[i]);
        return node;
    }

    public void ReqUpdateAdShop(Action? callback, Action? onFail = null)
    {
        var shop = DataManager.Instance.UserAdShopData;
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_AD_SHOP_UPDATE), "RENEWAL_EDDT", shop.RENEWAL_EDDT);
        Add(node, "ACTIVE_SLOT", Positions(shop.ACTIVE_SLOT));
        Send(kFUNCTION_AD_SHOP, node, OnMergeOrFail(callback, onFail));
    }

    public void ReqChangeAdShop(Action? callback, Action? onFail = null) =>
        Send(kFUNCTION_AD_SHOP, GetDefaultNode(Constants.kAPI_TYPE_AD_SHOP_CHANGE), OnMergeOrFail(callback, onFail));

    public void ReqPurchaseAdShop(int index, Action? callback, Action? onFail = null)
    {
        var node = Add(GetDefaultNode(Constants.kAPI_TYPE_AD_SHOP_PURCHASE), "INDEX", index);
        Add(node, "IS_PURCHASED", Positions(DataManager.Instance.UserAdShopData.IS_PURCHASED));
        Send(kFUNCTION_AD_SHOP, node, OnMergeOrFail(callback, onFail));
    }
}
