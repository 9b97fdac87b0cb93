using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>The server-data request of the start flow; the server clock counts from the moment it leaves.</summary>
public partial class NetworkManager
{
    /// <summary>Fetches and stores the server data; the callback gets true on a failure.</summary>
    public void ReqGetServerData(Action<bool> callback)
    {
        GameManager.Instance.ClearTick();
        Send("onGetServerData", null, (reply, isError) =>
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
