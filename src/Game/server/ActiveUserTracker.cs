using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Tells the server about once a minute that the signed-in player is active.</summary>
public class ActiveUserTracker : SingletonGameObject<ActiveUserTracker>
{
    private float m_Tick;
    private bool m_IsNetworkConnect;

    /// <summary>A heartbeat call is in flight.</summary>
    public bool IsNetworkConnect => m_IsNetworkConnect;

    protected override void Update()
    {
        m_Tick += Time.DeltaTime;
        if (m_Tick >= 1f)
        {
            m_Tick -= 1f;
            CheckActiveTime();
        }
    }

    public void CheckActiveTime()
    {
        if (m_IsNetworkConnect || !ServerHooks.HasServerData()) return;
        if (ServerHooks.GetActiveDT() is not { } active) return;
        var now = ServerHooks.GetCurrentTime();
        if (now - active > 59999) ReqUpdateUserData(now);
    }

    public void ReqUpdateUserData(long dt)
    {
        m_IsNetworkConnect = true;
        var dic = new Dictionary<string, object>
        {
            ["UUID"] = BackendManager.Instance.GetUUID(),
            ["PACKET"] = dt.ToString(CultureInfo.InvariantCulture),
        };
        StartCoroutine(RequestFunction("onUpdateActiveDT", dic, isError =>
        {
            m_IsNetworkConnect = false;
            if (!isError) ServerHooks.SetActiveDT(dt);
        }));
    }

    /// <summary>Calls a function with a plain map and calls back once with the error flag. A successful call
    /// that answers nothing counts as a failure, so the in-flight flag never sticks.</summary>
    public IEnumerator RequestFunction(string function, Dictionary<string, object> dic, Action<bool> callback)
    {
        var outcome = new CallOutcome();
        try
        {
            NetworkManager.Instance.FunctionsInstance.GetHttpsCallable(function).CallAsync(dic).ContinueWith(t =>
            {
                var text = t.IsCompletedSuccessfully ? t.Result.Data?.ToString() : null;
                outcome.Publish(string.IsNullOrEmpty(text), null);
            }, TaskScheduler.Default);
        }
        catch (InvalidOperationException e)
        {
            ServerHooks.Warn($"heartbeat not sent: {e.Message}");
            outcome.Publish(true, null);
        }
        while (!outcome.IsComplete) yield return null;
        callback(outcome.isError);
    }

    public override void DisposeObject() => base.DisposeObject();
}
