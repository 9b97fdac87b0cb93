/*
 * Wraps the social SDK for sign-in and event logging. Authenticate reuses a current token,
 * otherwise initializes the SDK if needed and logs in, and reports failure as an empty string. SDK
 * callbacks pass through a queue that Update drains before it sends a waiting event.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Social;

namespace Quillmere.Game;

/// <summary>The social-network service: the access token for sign-in and linking, and app events, queued one per 1.2 s.</summary>
public class SocialManager : SingletonGameObject<SocialManager>
{
    public const float kLOG_INTERVAL_SEC = 1.2f;
    public const string kFACEBOOK_PAGE_URL = "https://quillmere.example.org/community";
    public const string kFACEBOOK_ID = "0";

    public string m_AppID = "";
    public Queue<SocialLogData> m_QueueOfLog = new();
    public float m_Tick;

    private readonly MainThreadQueue m_MainThread = new();

    private static SocialService Sdk => SocialService.Instance;

    public bool IsInitialized => Sdk.IsInitialized;

    public void Initialization(string appId)
    {
        m_AppID = appId;
        if (!Sdk.IsInitialized) Sdk.Init(() => m_MainThread.Post(() => { if (Sdk.IsInitialized) Sdk.ActivateApp(); }));
    }

    /// <summary>
    /// Success means only that the login reported no error, so the token's presence is checked as
    /// well before it is read.
    /// </summary>
    public void Authenticate(Action<string> tokenCallback) =>
        CheckAuthenticate(success => tokenCallback(success && HasToken() ? GetToken() : ""));

    public void CheckAuthenticate(Action<bool> callback)
    {
        // A token already held answers at once, without a login prompt.
        if (Sdk.IsInitialized && !string.IsNullOrEmpty(GetToken())) { callback(true); return; }
        if (Sdk.IsInitialized) { Initialize(callback); return; }
        Sdk.Init(() => m_MainThread.Post(() => Initialize(callback)));
    }

    public void Initialize(Action<bool> callback)
    {
        // The SDK's init callback also leads here, and it may arrive without the SDK being ready;
        // that counts as a failed sign-in.
        if (!Sdk.IsInitialized) { callback(false); return; }
        Sdk.ActivateApp();
        Sdk.LogInWithReadPermissions(new[] { "public_profile", "email" },
            result => m_MainThread.Post(() => callback(string.IsNullOrEmpty(result.Error))));
    }

    public string GetToken() => Sdk.CurrentAccessToken?.TokenString ?? "";

    public bool HasToken() => Sdk.CurrentAccessToken != null;

    public void SignOut()
    {
        if (Sdk.IsLoggedIn) Sdk.LogOut();
    }

    public void OpenURL(Action? callback) => ServiceLinks.OpenURL(kFACEBOOK_PAGE_URL, callback);

    public void LogAppEvent(string eventName, float value, Dictionary<string, object>? parameters, bool isImmediate)
    {
        // Events logged before the SDK is ready are dropped, not queued.
        if (!Sdk.IsInitialized) return;
        if (isImmediate) Sdk.LogAppEvent(eventName, value, parameters);
        else m_QueueOfLog.Enqueue(new SocialLogData { NAME = eventName, VALUE = value, PARAMS = parameters });
    }

    public void LogAppEvent(Enum eventName, float value, Dictionary<string, object>? parameters, bool isImmediate) =>
        LogAppEvent(eventName.ToString(), value, parameters, isImmediate);

    protected override void Update()
    {
        m_MainThread.Drain();
        if (m_QueueOfLog.Count == 0) return;
        // Time counts only while events wait, so the first event after a quiet spell can wait up
        // to 1.2 s.
        m_Tick += Time.DeltaTime;
        if (m_Tick < kLOG_INTERVAL_SEC) return;
        // The remainder is carried over: a tick of 1.3 leaves 0.1 towards the next event. After a
        // long frame the surplus is worked off at one event per Update.
        m_Tick -= kLOG_INTERVAL_SEC;
        var log = m_QueueOfLog.Dequeue();
        Sdk.LogAppEvent(log.NAME, log.VALUE, log.PARAMS);
    }

    public override void DisposeObject()
    {
        // Unsent events and pending SDK answers are discarded, so callbacks still waiting in the
        // queue do not run.
        m_QueueOfLog.Clear();
        m_MainThread.Clear();
        base.DisposeObject();
    }
}
