/*
 * Schedules and cancels local notifications through the plugin. Initialization must run first,
 * because it takes the current activity and the plugin instance that later calls use. Until then
 * those calls are silently skipped.
 */
using Quillmere.Sdk.Notifications;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>Wraps the local-notification plugin class.</summary>
public class LocalPushManager : SingletonGameObject<LocalPushManager>
{
    public const string kPLUGIN_CLASS = "com.quillmere.localpushplugin.LocalPush";

    public AndroidActivity? CurrentActivity;
    public Type? pluginClass;
    public LocalPushPlugin? pluginObject;

    public void Initialization(string packageName)
    {
        CurrentActivity = AndroidActivity.Current;
        pluginClass = typeof(LocalPushPlugin);
        pluginObject = LocalPushPlugin.Instance();
        pluginObject.Initialization(packageName);
    }

    /// <summary>
    /// Passes the activity captured by Initialization, which is not refreshed here; a changed
    /// activity is picked up only by running Initialization again.
    /// </summary>
    public void LocalPushSetting(string localPushName, string localPushText, int localPushId, int localPushSecond) =>
        pluginObject?.LocalPushSetting(CurrentActivity, localPushName, localPushText, localPushId, localPushSecond);

    public void LocalPushCancel(int localPushId) => pluginObject?.LocalPushCancel(CurrentActivity, localPushId);

    // Not disposed: the plugin outlives restarts.
    public override void DisposeObject() { }
}
