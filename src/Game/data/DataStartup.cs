namespace Quillmere.Game;

/// <summary>Points the server road's seams at the data manager and the game clock; start-up calls it once.</summary>
public static class DataStartup
{
    public static void ConnectServerHooks()
    {
        ServerHooks.GetCurrentTime = NetworkManager.GetCurrentTime;
        ServerHooks.GetLocalCurrentTime = NetworkManager.GetLocalCurrentTime;
        ServerHooks.HasServerData = () => DataManager.Instance.ServerData != null;
        ServerHooks.GetServerVersion = () => DataManager.Instance.ServerData?.VERSION.SERVER_VERSION;
        ServerHooks.GetUserDT = () => DataManager.Instance.UserData?.DT;
        ServerHooks.GetActiveDT = () => DataManager.Instance.UserData?.ACTIVE_DT;
        ServerHooks.SetActiveDT = dt => { if (DataManager.Instance.UserData is { } user) user.ACTIVE_DT = dt; };
    }
}
