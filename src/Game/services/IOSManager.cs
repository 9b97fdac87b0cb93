/*
 * Holds the callbacks of sign-in, sharing and tracking requests until their answers arrive.
 * ReqSignInWithApple starts a login whose result is queued, run by Update and passed on by
 * ResApple; the other answers enter directly through their Res and Receive methods. Each answer
 * takes its callback out of the field before invoking it, so one request is answered at most once.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>The other platform's bridge. Only the Apple sign-in does anything here; the rest stores or answers.</summary>
public class IOSManager : SingletonGameObject<IOSManager>
{
    /// <summary>
    /// Shared by the Apple and Game Center sign-ins, so the later request replaces a callback still
    /// waiting.
    /// </summary>
    public Action<string>? m_SignInCallback;
    public Action<bool>? m_ResultCallback;
    public Action<int>? m_AppTrackingCallback;
    public AppleLoginResult? m_UserInfo;

    private readonly MainThreadQueue m_MainThread = new();

    public void ReqSignInWithApple(Action<string> callback)
    {
        m_SignInCallback = callback;
        AppleSignIn.Instance.Login(result => m_MainThread.Post(() => ResApple(result)));
    }

    public void ResApple(AppleLoginResult result)
    {
        var callback = m_SignInCallback;
        m_SignInCallback = null;
        // An error or a missing token reports an empty string, and m_UserInfo keeps its earlier
        // value.
        if (!string.IsNullOrEmpty(result.Error) || string.IsNullOrEmpty(result.IdentityToken))
        {
            callback?.Invoke("");
            return;
        }
        m_UserInfo = result;
        callback?.Invoke(result.IdentityToken);
    }

    public void ReqSignInWithGameCenter(Action<string> callback) => m_SignInCallback = callback;

    public void ResGameCenter(string uuid)
    {
        var callback = m_SignInCallback;
        m_SignInCallback = null;
        callback?.Invoke(uuid);
    }

    public void ReqShareWithFacebook(Action<bool> resultCallback, string message, string hashTag, Quillmere.Engine.Texture2D? texture) =>
        m_ResultCallback = resultCallback;

    public void ReceiveResult(string error)
    {
        var callback = m_ResultCallback;
        m_ResultCallback = null;
        // Empty or null error text means success, so the callback gets true.
        callback?.Invoke(string.IsNullOrEmpty(error));
    }

    public void ReceiveAppTracking(string state)
    {
        // Text that is not a whole number is ignored and the callback stays waiting; "3" would
        // deliver 3.
        if (!int.TryParse(state, out var value) || m_AppTrackingCallback == null) return;
        var callback = m_AppTrackingCallback;
        m_AppTrackingCallback = null;
        callback(value);
    }

    // Empty on this platform: the callback is not kept and never runs.
    public void Initialization(Action<int> callback) { }
    public void ReqSignOutWithGameCenter() { }
    public void RegistLocalPush(int uid, string title, string content, long addSec) { }
    public void UnregistLocalPush(int uid) { }
    public void AppTrackingSetting(Action<int> resultCallback) { }
    public void InitNotificationPermissionGranted() { }
    public string GetNonce() => "";
    public string GetAuthorizationCode() => "";
    public string GetIOSVersion() => "";
    public bool IsNotificationPermissionGranted() => false;

    protected override void Update() => m_MainThread.Drain();
}
