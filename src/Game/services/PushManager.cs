/*
 * Ties local notifications to the game's focus and handles the runtime permission they need.
 * RegistAll and UnregistAll work on the same kTYPE numbers, while AddPush looks up the texts and
 * drops entries that have no time left. A permission request parks the caller's three callbacks in
 * fields; the answer is queued, and Update then runs the matching one.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>Schedules the four local reminders when the game loses focus and cancels them when it returns.</summary>
public class PushManager : SingletonGameObject<PushManager>
{
    /// <summary>
    /// The numbers serve as notification ids for both scheduling and cancelling, so changing one
    /// would leave a notification scheduled under the old number uncancelled.
    /// </summary>
    public enum kTYPE
    {
        Mission = 0,
        NotConnected3Hours = 1,
        NotConnected1Day = 2,
        NotConnected3Days = 3,
    }

    public const string kPERMISSION_NOTIFICATIONS = "android.permission.POST_NOTIFICATIONS";
    public const int kMUST_REQUEST_PUSH_PERMISSION_API_LEVEL = 33;

    public Action? m_RequestPushPermissionGrantedCallback;
    public Action? m_RequestPushPermissionDeniedCallback;
    public Action? m_RequestPushPermissionDeniedAndDontAskAgainCallback;

    private readonly MainThreadQueue m_MainThread = new();

    public void Initialization()
    {
        LocalPushManager.Instance.Initialization(ServiceLinks.ApplicationIdentifier());
        UnregistAll();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) UnregistAll();
        else RegistAll();
    }

    public void UnregistAll()
    {
        // Walks the whole enum, so a new type is cancelled without a change here, but it needs its
        // own line in RegistAll.
        foreach (kTYPE type in Enum.GetValues<kTYPE>()) LocalPushManager.Instance.LocalPushCancel((int)type);
    }

    public void RegistAll()
    {
        // The order matters: the push setting is read only when a user document is held.
        if (!ServiceLinks.HasUserData() || !ServiceLinks.Settings.PUSH) return;
        AddPush(7012, 7013, kTYPE.Mission, ServiceLinks.GetMissionRemainSeconds());
        // The delays are in seconds: 3 x 3600 = 10800 for three hours, then 86400 for one day and
        // 259200 for three.
        AddPush(7014, 7015, kTYPE.NotConnected3Hours, 10800);
        AddPush(7016, 7017, kTYPE.NotConnected1Day, 86400);
        AddPush(7018, 7019, kTYPE.NotConnected3Days, 259200);
    }

    public void AddPush(int titleCode, int contentCode, kTYPE type, int seconds)
    {
        // The mission time is 0 or less when no mission runs, and that reminder is then left out.
        if (seconds <= 0) return;
        LocalPushManager.Instance.LocalPushSetting(ServiceLinks.GetBundleText(titleCode), ServiceLinks.GetBundleText(contentCode), (int)type, seconds);
    }

    /// <summary>
    /// Above 32 is the same as reaching level 33; the desktop reports 0 and so needs no request.
    /// </summary>
    public bool IsMustRequestPushPermission() => ServiceLinks.AndroidApiLevel() > 32;

    public void RequestPushPermissionAndroid(Action? grantedCallback, Action? deniedCallback, Action? deniedAndDontAskAgainCallback)
    {
        var permissions = PermissionService.Instance;
        if (IsMustRequestPushPermission() && !permissions.HasUserAuthorizedPermission(kPERMISSION_NOTIFICATIONS))
        {
            m_RequestPushPermissionGrantedCallback = grantedCallback;
            m_RequestPushPermissionDeniedCallback = deniedCallback;
            m_RequestPushPermissionDeniedAndDontAskAgainCallback = deniedAndDontAskAgainCallback;
            permissions.RequestUserPermission(kPERMISSION_NOTIFICATIONS,
                name => m_MainThread.Post(() => OnPushPermissionGrantedCallback(name)),
                name => m_MainThread.Post(() => OnPushPermissionDeniedCallback(name)),
                name => m_MainThread.Post(() => OnPushPermissionDeniedAndDontAskAgainCallback(name)));
            return;
        }
        // With the permission held or not required, the granted callback runs at once, inside this
        // call.
        grantedCallback?.Invoke();
    }

    public void OnPushPermissionGrantedCallback(string permissionName) => Answer(m_RequestPushPermissionGrantedCallback);
    public void OnPushPermissionDeniedCallback(string permissionName) => Answer(m_RequestPushPermissionDeniedCallback);
    public void OnPushPermissionDeniedAndDontAskAgainCallback(string permissionName) => Answer(m_RequestPushPermissionDeniedAndDontAskAgainCallback);

    private void Answer(Action? callback)
    {
        // The fields are cleared before the call, so a callback that starts a new request does not
        // lose the callbacks it has just stored. The parameter still holds the one to run.
        ReleasePushPermissionCallback();
        callback?.Invoke();
    }

    public void ReleasePushPermissionCallback()
    {
        m_RequestPushPermissionGrantedCallback = null;
        m_RequestPushPermissionDeniedCallback = null;
        m_RequestPushPermissionDeniedAndDontAskAgainCallback = null;
    }

    protected override void Update() => m_MainThread.Drain();
}
