using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The kinds of completion handler a request ends in; each reads what it needs of the reply before
/// the merge, so gains are counted against what was held before.</summary>
public partial class NetworkManager
{
    private Action<JsonNode?, bool> OnMerge(Action? callback) => (node, isError) => ResUpdateUserData(node, isError, callback);

    private Action<JsonNode?, bool> OnMergeOrFail(Action? callback, Action? failure) => OnFailure(OnMerge(callback), failure);

    /// <summary>Runs the handler, then the failure action when the call failed or its reply carries an
    /// error other than duplicate access (which ends the application on its own).</summary>
    private static Action<JsonNode?, bool> OnFailure(Action<JsonNode?, bool> handler, Action? failure) => OnFailure(handler, failure, failure);

    /// <summary>Like <see cref="OnFailure(Action{JsonNode?, bool}, Action?)"/>, with the server's refusal told apart from a failed call.</summary>
    private static Action<JsonNode?, bool> OnFailure(Action<JsonNode?, bool> handler, Action? failure, Action? refused) => (node, isError) =>
    {
        var refusal = false;
        var duplicate = false;
        if (!isError && node is JsonObject reply && reply["ERROR"] is { } error)
        {
            refusal = true;
            duplicate = ErrorCode(error) == Constants.kERROR_DUPLICATE_ACCESS;
        }
        handler(node, isError);
        if (duplicate) return;
        if (refusal) refused?.Invoke();
        else if (isError) failure?.Invoke();
    };

    private Action<JsonNode?, bool> OnMergeThenNotify(Action? callback, params (Type Layer, Enum Value)[] notifications) =>
        (node, isError) =>
        {
            ResUpdateUserData(node, isError, callback);
            foreach (var (layer, value) in notifications) DataHooks.Notify(layer, value);
        };

    private Action<JsonNode?, bool> OnQueue(Action<Queue<ItemQtyData>?>? callback) => (node, isError) =>
    {
        if (isError) return;
        var queue = DataManager.Instance.ParseToObtainItemQueue((node as JsonObject)?["OBTAIN_ITEM"]);
        ResUpdateUserData(node, isError, callback == null ? null : () => callback(queue));
    };

    private Action<JsonNode?, bool> OnMissionQueue(Action<Queue<ItemQtyData>?> callback) => (node, isError) =>
    {
        if (isError) return;
        var queue = DataManager.Instance.ParseToObtainItemQueue((node as JsonObject)?["MISSION"]?["TEMP_REWARD"]);
        ResUpdateUserData(node, isError, () => callback(queue));
    };

    private Action<JsonNode?, bool> OnRewardNode(Action<JsonNode?>? callback) => (node, isError) =>
    {
        JsonNode? reward = null;
        if (!isError && node is JsonObject reply && reply["STORY"] is JsonObject story && story.ContainsKey("SELECT_REWARD"))
        {
            reward = story["SELECT_REWARD"];
            story.Remove("SELECT_REWARD");
        }
        ResUpdateUserData(node, isError, callback == null ? null : () => callback(reward));
    };

    private Action<JsonNode?, bool> OnPopupFirst(Action? callback, params (Type Layer, Enum Value)[] notifications) =>
        (node, isError) =>
        {
            if (isError) return;
            ShowObtainItemDirection(node);
            ResUpdateUserData(node, isError, callback);
            foreach (var (layer, value) in notifications) DataHooks.Notify(layer, value);
        };

    private Action<JsonNode?, bool> OnPurchase(Action? callback) => (node, isError) =>
    {
        if (isError) return;
        if (node is not JsonObject reply || reply.ContainsKey("ERROR"))
        {
            ResUpdateUserData(node, isError, null);
            return;
        }
        var rewards = DataManager.Instance.ParseToObtainItemList(reply);
        ResUpdateUserData(node, isError, callback);
        ShowRewardDirection(rewards);
    };

    /// <summary>Where requests go instead of the server when set (request recorders, replays); null sends them.</summary>
    public static Action<string, JsonObject, Action<JsonNode?, bool>>? SendOverride;

    /// <summary>Starts a request's routine on the manager and returns at once: the one road of every game
    /// request. A recorder sees a request without argument (the server data) as the empty object.</summary>
    private void Send(string function, JsonNode? envelope, Action<JsonNode?, bool> handler)
    {
        handler = TellWhenPaidFails(function, envelope, handler);
        if (SendOverride != null) SendOverride(function, envelope as JsonObject ?? new JsonObject(), handler);
        else StartCoroutine(RequestFunction(function, envelope, handler));
    }

    /// <summary>The server's refusal of a request that needs a rewarded view it was not told of.</summary>
    public const int kERROR_NO_AD_VIEW = 2006;

    /// <summary>
    /// A request the player paid for with an advertisement (<c>AD</c> or <c>IS_AD</c> set, the lobby's rewarded
    /// advertisement) or with offerwall currency that fails or is refused says so, instead of leaving the player
    /// with a watched video and nothing to show for it. A refusal for a missing view says so on any request.
    /// </summary>
    private static Action<JsonNode?, bool> TellWhenPaidFails(string function, JsonNode? envelope, Action<JsonNode?, bool> handler)
    {
        var paid = IsPaid(function, envelope as JsonObject);
        return (node, isError) =>
        {
            var code = (node as JsonObject)?["ERROR"] is { } error ? ErrorCode(error) : (int?)null;
            if (code != Constants.kERROR_DUPLICATE_ACCESS && (code == kERROR_NO_AD_VIEW || paid && (isError || code != null)))
                RewardHooks.ShowPaidRequestFailed();
            handler(node, isError);
        };
    }

    private static bool IsPaid(string function, JsonObject? envelope)
    {
        if (envelope == null) return false;
        if (Set(envelope["AD"]) || Set(envelope["IS_AD"])) return true;
        return function == kFUNCTION_SHOP && envelope["API_TYPE"] is JsonValue t && t.TryGetValue(out int type)
               && type is Constants.kAPI_TYPE_SHOP_REWARDED_AD or Constants.kAPI_TYPE_SHOP_OFFERWALL;
    }

    private static bool Set(JsonNode? flag) => flag is JsonValue v && v.GetValueKind() switch
    {
        System.Text.Json.JsonValueKind.True => true,
        System.Text.Json.JsonValueKind.Number => double.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var d) && d != 0,
        _ => false,
    };
}
