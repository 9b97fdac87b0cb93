using System.Text.Json.Nodes;

namespace Quillmere.Game;

// Least reply merge until the shared one lands; the shared one replaces this file.
public partial class NetworkManager
{
    public void ResUpdateUserData(JsonNode? node, bool isError, Action? callback)
    {
        if (isError || node is not JsonObject reply) return;
        if (reply.ContainsKey("ERROR"))
        {
            var code = reply["ERROR"]?["CODE"] is JsonValue v && v.TryGetValue(out int c) ? c : 0;
            reply.Remove("ERROR");
            if (code == Constants.kERROR_DUPLICATE_ACCESS)
                PopupManager.Instance.ShowPopup(999999, true, () => UtilManager.Instance.KillApp());
            return;
        }
        DataManager.Instance.UpdateUserData(reply);
        callback?.Invoke();
    }
}
