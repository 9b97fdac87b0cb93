using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The server-data request (least form until the account requests land).</summary>
public partial class NetworkManager
{
    /// <summary>Fetches and stores the server data; the callback gets true on a failure.</summary>
    public void ReqGetServerData(Action<bool> callback)
    {
        GameManager.Instance.ClearTick();
        Request("onGetServerData", null, (reply, isError) =>
        {
            if (isError || reply is not JsonObject doc)
            {
                callback(true);
                return;
            }
            DataManager.Instance.SetServerData(doc.DeepClone());
            DataManager.Instance.ParseToNoticeData(doc.DeepClone());
            callback(false);
        });
    }
}
