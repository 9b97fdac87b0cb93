/*
 * Starts the backend client, signs players in, links accounts, manages push topics and logs
 * events. CheckDependenciesAsync has to succeed first, because it stores the m_BackendAuth that
 * sign-in, linking and GetUUID depend on. Task continuations run on the default scheduler and use
 * Post to queue their results, which Update drains on the main thread. A sign-in tries to reload
 * the current user before it asks a provider for a proof. Once a request has raised OnConnect with
 * true, the path that ends it raises false before its callback.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game;

/// <summary>The gateway to the backend's authentication, analytics and topic messaging, and to the platform
/// games service used for the games sign-in. Every backend result is handed to the main thread (the per-frame
/// update) before a callback runs or <see cref="OnConnect"/> is raised.</summary>
public class BackendManager : SingletonGameObject<BackendManager>
{
    /// <summary>
    /// Ing means the dependency check has passed but Update has not yet reported it. A failed check
    /// leaves the state at None, so the check can be run again.
    /// </summary>
    public enum kINIT_STATE { None = 0, Ing = 1, Complete = 2 }

    /// <summary>
    /// Cancel is reported when the games sign-in is refused or the social token comes back empty.
    /// Failure covers a missing auth instance, a missing games token and a backend task that did
    /// not succeed.
    /// </summary>
    public enum kAUTH_STATE { Failure = 0, Success = 1, Cancel = 2, CallGameCenter = 3 }

    public delegate void OnConnectHandler(bool connect);

    /// <summary>Raised with true when an authentication request starts, with false when it ends.</summary>
    public static event OnConnectHandler? OnConnect;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnConnect = null; }

    private const float kGOOGLE_TOKEN_WAIT = 10f;

    private bool m_IsPush;
    /// <summary>
    /// Volatile because the dependency check's continuation writes it off the main thread while
    /// Update reads it each frame.
    /// </summary>
    private volatile kINIT_STATE m_InitState = kINIT_STATE.None;
    private Action<bool>? m_ActionOfInitBackend;
    private volatile BackendAuth? m_BackendAuth;
    private readonly MainThreadQueue m_MainThread = new();
    /// <summary>
    /// Both handlers are kept so that SetPushable can later remove the same delegates it added;
    /// they are null until push is first switched on.
    /// </summary>
    private Action<string>? m_TokenHandler;
    private Action<string, string>? m_MessageHandler;

    public kINIT_STATE InitState => m_InitState;
    public bool IsPush => m_IsPush;

    /// <summary>
    /// Looked up on each use, and null until the client is initialized, so callers have to allow
    /// for null.
    /// </summary>
    private static BackendClient? Client => BackendClient.IsInitialized ? BackendClient.DefaultInstance : null;

    /// <summary>Runs on the main thread at the next frame.</summary>
    private void Post(Action action) => m_MainThread.Post(action);

    protected override void Update()
    {
        if (m_InitState == kINIT_STATE.Ing)
        {
            var callback = m_ActionOfInitBackend;
            // The state moves on before the callback runs, so the callback fires once, and a call
            // to CheckDependenciesAsync from inside it gets its true at once.
            m_InitState = kINIT_STATE.Complete;
            callback?.Invoke(true);
        }
        m_MainThread.Drain();
    }

    // ---- start-up ----

    public void CheckDependenciesAsync(Action<bool> callback)
    {
        if (m_InitState == kINIT_STATE.Complete) { callback(true); return; }
        m_ActionOfInitBackend = callback;
        var client = Client;
        if (client == null)
        {
            // Posted rather than called here, so the caller gets its answer from a later Update
            // and not in the middle of its own call.
            Post(() => m_ActionOfInitBackend?.Invoke(false));
            return;
        }
        client.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            // Success is tested first because reading Result on a faulted or cancelled task
            // throws.
            if (t.IsCompletedSuccessfully && t.Result == DependencyStatus.Available)
            {
                // The auth instance is stored before the state changes, so once Update sees Ing
                // and runs the callback, sign-in can already use it.
                m_BackendAuth = client.Auth;
                m_InitState = kINIT_STATE.Ing;
            }
            else
            {
                Post(() => m_ActionOfInitBackend?.Invoke(false));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Configures and activates the platform games client.</summary>
    public void Initialization() => ServerHooks.ConfigureGamesClient();

    // ---- sign-in ----

    public void SignInGuest(Action<kAUTH_STATE> callback) => ReloadUser(reloaded =>
    {
        // A current user that reloads without error counts as signed in; no new account is made
        // and OnConnect is not raised.
        if (reloaded) { callback(kAUTH_STATE.Success); return; }
        // ReloadUser also answers false when there is no auth instance, so that case has to be
        // told apart here before the anonymous sign-in.
        var auth = m_BackendAuth;
        if (auth == null) { callback(kAUTH_STATE.Failure); return; }
        ExecuteConnectedDBCallback(true);
        auth.SignInAnonymouslyAsync().ContinueWith(t => Post(() =>
        {
            ExecuteConnectedDBCallback(false);
            callback(string.IsNullOrEmpty(GetErrorMessage(t)) ? kAUTH_STATE.Success : kAUTH_STATE.Failure);
        }), TaskScheduler.Default);
    });

    public void SignInWithGoogle(Action<kAUTH_STATE> callback) => ReloadUser(reloaded =>
    {
        if (reloaded) { callback(kAUTH_STATE.Success); return; }
        ExecuteConnectedDBCallback(true);
        // The chain is games sign-in, then a wait for its ID token, then the backend sign-in with
        // that token. Post brings the answer to the main thread, where the coroutine is started. A
        // refusal ends as Cancel, a token that never comes as Failure.
        ServerHooks.AuthenticateGames((accepted, _) => Post(() =>
        {
            if (!accepted)
            {
                ExecuteConnectedDBCallback(false);
                callback(kAUTH_STATE.Cancel);
                return;
            }
            StartCoroutine(RequestLoginGoogle(proof =>
            {
                if (proof == null)
                {
                    ExecuteConnectedDBCallback(false);
                    callback(kAUTH_STATE.Failure);
                    return;
                }
                SignInWithProof(proof, callback);
            }));
        }));
    });

    public void SignInWithFacebook(Action<kAUTH_STATE> callback) => ReloadUser(reloaded =>
    {
        if (reloaded) { callback(kAUTH_STATE.Success); return; }
        ExecuteConnectedDBCallback(true);
        ServerHooks.GetSocialAccessToken(token => Post(() =>
        {
            // No token is taken as the player backing out, so it is reported as Cancel and not as
            // Failure.
            if (string.IsNullOrEmpty(token))
            {
                ExecuteConnectedDBCallback(false);
                callback(kAUTH_STATE.Cancel);
                return;
            }
            SignInWithProof(SocialAuthProvider.GetCredential(token), callback);
        }));
    });

    /// <summary>Not offered on this platform: no result.</summary>
    public void SignInWithApple(Action<kAUTH_STATE> callback) { }

    /// <summary>Not offered on this platform: no result.</summary>
    public void SignInWithGameCenter(Action<kAUTH_STATE> callback) { }

    private void SignInWithProof(Credential proof, Action<kAUTH_STATE> callback)
    {
        // The caller must already have raised OnConnect with true; both paths here raise the
        // closing false just before the callback.
        var auth = m_BackendAuth;
        if (auth == null)
        {
            ExecuteConnectedDBCallback(false);
            callback(kAUTH_STATE.Failure);
            return;
        }
        auth.SignInWithCredentialAsync(proof).ContinueWith(t => Post(() =>
        {
            ExecuteConnectedDBCallback(false);
            callback(string.IsNullOrEmpty(GetErrorMessage(t)) ? kAUTH_STATE.Success : kAUTH_STATE.Failure);
        }), TaskScheduler.Default);
    }

    /// <summary>Refreshes the kept user; false at once when there is none.</summary>
    public void ReloadUser(Action<bool> callback)
    {
        // Without a user the callback runs inside this call; otherwise it comes through the queue.
        // A reload that fails also gives false, which sends the sign-in methods on to a full
        // sign-in.
        var user = m_BackendAuth?.CurrentUser;
        if (user == null) { callback(false); return; }
        user.ReloadAsync().ContinueWith(t => Post(() => callback(string.IsNullOrEmpty(GetErrorMessage(t)))), TaskScheduler.Default);
    }

    /// <summary>Waits up to 10 s of frame time for the games ID token; none on time-out (and the games service is signed out).</summary>
    public IEnumerator RequestLoginGoogle(Action<Credential?> callback)
    {
        var remaining = kGOOGLE_TOKEN_WAIT;
        while (true)
        {
            var token = ServerHooks.GetGamesLocalUserIdToken();
            // The local user's token is preferred, and the service's is only the fallback. Both
            // are asked again on each pass until one answers.
            if (string.IsNullOrEmpty(token)) token = ServerHooks.GetGamesServiceIdToken();
            // Yielding before the tests means that even a token found on the first pass is
            // reported a frame later.
            yield return null;
            remaining -= Time.DeltaTime;
            // A time-out also needs an empty token, so one read on the last pass still wins. With
            // frames of 0.5 s the remainder is exactly 0 after 20 frames, and the wait ends on the
            // 21st, when it falls below 0.
            if (remaining < 0 && string.IsNullOrEmpty(token))
            {
                ServerHooks.SignOutGames();
                callback(null);
                yield break;
            }
            if (!string.IsNullOrEmpty(token))
            {
                callback(GamesAuthProvider.GetCredential(token));
                yield break;
            }
        }
    }

    // ---- linking ----

    public void LinkWithGoogle(Action<bool> callback)
    {
        // Unlike sign-in, linking does not reload the user first; RequestLinkAccount checks that
        // there is one. A refusal, a missing token and a failed link all reach the callback as
        // false.
        ExecuteConnectedDBCallback(true);
        ServerHooks.AuthenticateGames((accepted, _) => Post(() =>
        {
            if (!accepted)
            {
                ExecuteConnectedDBCallback(false);
                callback(false);
                return;
            }
            StartCoroutine(RequestLoginGoogle(proof =>
            {
                if (proof == null)
                {
                    ExecuteConnectedDBCallback(false);
                    callback(false);
                    return;
                }
                RequestLinkAccount(proof, callback);
            }));
        }));
    }

    public void LinkWithFacebook(Action<bool> callback)
    {
        ExecuteConnectedDBCallback(true);
        ServerHooks.GetSocialAccessToken(token => Post(() =>
        {
            if (string.IsNullOrEmpty(token))
            {
                ExecuteConnectedDBCallback(false);
                callback(false);
                return;
            }
            RequestLinkAccount(SocialAuthProvider.GetCredential(token), callback);
        }));
    }

    public void LinkWithApple(Action<bool> callback)
    {
        ExecuteConnectedDBCallback(true);
        // This token is read directly, without a callback, so an empty one makes the callback run
        // before this method returns.
        var token = ServerHooks.GetAppleIdentityToken();
        if (string.IsNullOrEmpty(token))
        {
            ExecuteConnectedDBCallback(false);
            callback(false);
            return;
        }
        RequestLinkAccount(new Credential("apple.com", token), callback);
    }

    /// <summary>Links the signed-in user with the proof; true when the link has no error.</summary>
    public void RequestLinkAccount(Credential proof, Action<bool> callback)
    {
        var user = m_BackendAuth?.CurrentUser;
        if (user == null)
        {
            // Even with no user to link, the closing event and the callback go through the queue,
            // as they do after a real link attempt.
            Post(() =>
            {
                ExecuteConnectedDBCallback(false);
                callback(false);
            });
            return;
        }
        user.LinkWithCredentialAsync(proof).ContinueWith(t => Post(() =>
        {
            ExecuteConnectedDBCallback(false);
            callback(string.IsNullOrEmpty(GetErrorMessage(t)));
        }), TaskScheduler.Default);
    }

    // ---- session ----

    /// <summary>Signs out of the backend only; the games service and the social network stay signed in.</summary>
    public void SignOut() => m_BackendAuth?.SignOut();

    /// <summary>
    /// Empty when nobody is signed in or the start-up check has not passed. ActiveUserTracker sends
    /// this value with its heartbeat.
    /// </summary>
    public string GetUUID() => m_BackendAuth?.CurrentUser?.UserId ?? "";

    public BackendAuth? GetAuthInstance() => m_BackendAuth;

    // ---- push topics ----

    public void SetPushable(bool isActive)
    {
        // An unchanged setting does nothing, so the handlers are not added a second time.
        if (isActive == m_IsPush) return;
        var messaging = Client?.Messaging;
        if (messaging != null)
        {
            // Topics are named by language. The language may have changed since the last
            // subscription, so the supported ones are all dropped, not just the current one.
            foreach (var language in ServerHooks.GetSupportedLanguages())
                Report(messaging.UnsubscribeAsync(language), "unsubscribe " + language);
            if (m_TokenHandler != null) messaging.TokenReceived -= m_TokenHandler;
            if (m_MessageHandler != null) messaging.MessageReceived -= m_MessageHandler;
        }
        m_IsPush = isActive;
        if (isActive && messaging != null)
        {
            var language = ServerHooks.GetCurrentLanguage();
            Report(messaging.SubscribeAsync(language), "subscribe " + language);
            m_TokenHandler = OnTokenReceived;
            m_MessageHandler = OnMessageReceived;
            messaging.TokenReceived += m_TokenHandler;
            messaging.MessageReceived += m_MessageHandler;
        }
    }

    public void OnTokenReceived(string token) { }

    public void OnMessageReceived(string topic, string message) { }

    /// <summary>
    /// The topic calls are not awaited; this continuation only logs a warning when one fails, and
    /// the push setting stays as it was set.
    /// </summary>
    private static void Report(Task task, string what) =>
        task.ContinueWith(t => { if (!t.IsCompletedSuccessfully) Log.Warning($"topic {what} failed"); }, TaskScheduler.Default);

    // ---- analytics ----

    /// <summary>Logs one event; a value whose text reads as a 64-bit integer is an integer parameter, else as a
    /// number a double parameter, else a text parameter.</summary>
    public void Event(string eventName, Dictionary<string, object>? param)
    {
        // Without a client the event is dropped silently. A null map still logs the event, with an
        // empty parameter array.
        var analytics = Client?.Analytics;
        if (analytics == null) return;
        var parameters = new List<Parameter>();
        if (param != null)
        {
            foreach (var (key, value) in param)
            {
                // The type follows the text, not the value's own type: the string "12" becomes the
                // integer 12, "1.5" a double, and true the text "True". The invariant culture
                // keeps the decimal point a dot whatever the device's language.
                var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) parameters.Add(new Parameter(key, l));
                else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) parameters.Add(new Parameter(key, d));
                else parameters.Add(new Parameter(key, text));
            }
        }
        analytics.LogEvent(eventName, parameters.ToArray());
    }

    public void SetAnalyticsConsent(bool consent) => Client?.Analytics.SetConsent(consent, consent);

    /// <summary>
    /// C# lets only the declaring class raise an event, so this method is how other code can
    /// announce a connection.
    /// </summary>
    public void ExecuteConnectedDBCallback(bool connected) => OnConnect?.Invoke(connected);

    /// <summary>Empty when the task completed without fault or cancellation, else its error message.</summary>
    public string GetErrorMessage(Task task)
    {
        if (task.IsCompletedSuccessfully) return "";
        // A cancelled task has no Exception, so it gets its own text before the lines that read
        // one. A fault arrives wrapped in an AggregateException, so the inner message is tried
        // first.
        if (task.IsCanceled) return "cancelled";
        return task.Exception?.InnerException?.Message ?? task.Exception?.Message ?? "failed";
    }

    public override void DisposeObject()
    {
        // The event is static and would otherwise keep its subscribers beyond this object's life.
        OnConnect = null;
        m_BackendAuth = null;
        // Results still waiting in the queue are dropped, so their callbacks do not run after
        // disposal.
        m_MainThread.Clear();
        base.DisposeObject();
    }
}
