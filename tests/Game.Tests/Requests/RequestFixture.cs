/*
 * Lets request tests run without a server. NetworkManager's send override stores each request with
 * its reply handler in Sent; a test reads the newest one with Keys and plays the server with
 * Answer. Reward and error displays are recorded as short texts in Shown, in the order they
 * happen, so tests can compare the whole sequence.
 */
using System.Text.Json.Nodes;
using Quillmere.Game.Tests.Data;

namespace Quillmere.Game.Tests.Requests;

/// <summary>The sample tables and a signed-in player, with requests recorded instead of sent and the reward
/// layers pointed at recorders.</summary>
public sealed class RequestFixture : DataFixture, IDisposable
{
    /// <summary>
    /// The handler's second argument tells whether the call failed.
    /// </summary>
    public readonly List<(string Function, JsonObject Envelope, Action<JsonNode?, bool> Handler)> Sent = new();
    public readonly List<string> Shown = new();
    public readonly List<Queue<ItemQtyData>?> Popups = new();

    public RequestFixture()
    {
        NetworkManager.SendOverride = (f, e, h) => Sent.Add((f, e, h));
        // A fixed server time, so that times sent in requests can be compared as exact text.
        ServerHooks.GetCurrentTime = () => 1_780_000_000_000;
        ServerHooks.GetUserDT = () => DataManager.Instance.UserData?.DT;
        RewardHooks.PushItemPopup = (queue, dispose) =>
        {
            Popups.Add(queue);
            // A null queue and an empty one both give "popup:"; Popups keeps the difference.
            Shown.Add("popup:" + string.Join(",", queue?.Select(q => $"{q.ITEM_CODE}+{q.QTY}") ?? Array.Empty<string>()));
            // Runs the close callback at once, as if the player had dismissed the popup, so the
            // steps that wait for it follow.
            dispose?.Invoke();
        };
        RewardHooks.ShowNoteToast = code => Shown.Add("note:" + code);
        RewardHooks.PushFavorEffect = (c, q) => Shown.Add($"favor:{c}+{q}");
        RewardHooks.ShowDuplicateAccess = () => Shown.Add("duplicate");
        RewardHooks.ShowPaidRequestFailed = () => Shown.Add("paid-failed");
        SignIn("""{"DT":5,"ITEM":{"200":{"ITEM_CODE":200,"QTY":30},"201":{"ITEM_CODE":201,"QTY":3}},"MISSION":{"INDEX":1201,"AD_REWARD":2,"REWARD_COUNT":1}}""");
    }

    public NetworkManager Net => NetworkManager.Instance;

    /// <summary>The request's own keys, after the five envelope members.</summary>
    public string Keys(int at = -1)
    {
        // Works on a copy, because removing the envelope keys would otherwise change the recorded
        // request. A negative position means the newest request.
        var e = (JsonObject)Sent[at < 0 ? Sent.Count - 1 : at].Envelope.DeepClone();
        foreach (var k in new[] { "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION", "DT" }) e.Remove(k);
        return RequestJson.ToText(e);
    }

    /// <summary>
    /// A null reply stands for a failed call: the handler gets no node and true. Any other text is
    /// parsed and passed with false.
    /// </summary>
    public void Answer(string? reply) => Sent[^1].Handler(reply == null ? null : JsonNode.Parse(reply), reply == null);

    /// <summary>
    /// The class names IDisposable again, so a using statement calls this method and not the hidden
    /// base one. The network manager goes first, then the data beneath it.
    /// </summary>
    public new void Dispose()
    {
        if (NetworkManager.HasInstance) NetworkManager.Instance.DisposeObject();
        base.Dispose();
    }
}
