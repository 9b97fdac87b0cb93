/*
 * Bridges the game to the Android activity. Initialization takes the current activity and hooks
 * its messages; the CallMethod overloads then funnel into Call, which stores the callback and
 * invokes the named method. An answer comes back through OnMessage, is queued, and runs in Update
 * on the main thread, where a Receive method hands it to the stored callback. With no activity or
 * a failing call, the callback gets "false" or empty text before CallMethod returns.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>Calls on the current activity by method name; answers come back as messages to this object.</summary>
public class AndroidManager : SingletonGameObject<AndroidManager>
{
    public AndroidActivity? m_JavaObject;
    /// <summary>
    /// One slot for each answer type: a newer call with a callback of the same type replaces the
    /// one still waiting.
    /// </summary>
    public Action<bool>? m_ResultBoolean;
    public Action<string>? m_ResultString;

    private readonly MainThreadQueue m_MainThread = new();

    public void Initialization()
    {
        try
        {
            m_JavaObject = AndroidActivity.Current;
            if (m_JavaObject != null) m_JavaObject.SendMessage = OnMessage;
        }
        catch (Exception) { m_JavaObject = null; }
    }

    // Activity answers arrive on its thread, addressed to an object by name.
    private void OnMessage(string objectName, string method, string text)
    {
        // The name must equal this type's full name, namespace included; messages for other
        // objects are dropped.
        if (objectName != typeof(AndroidManager).FullName) return;
        m_MainThread.Post(() =>
        {
            if (method == nameof(ReceiveBooleanCallback)) ReceiveBooleanCallback(text);
            else if (method == nameof(ReceiveStringCallback)) ReceiveStringCallback(text);
        });
    }

    public void CallMethod(string methodName) => Call(methodName, Array.Empty<object?>(), null, null);
    public void CallMethod(string methodName, object?[] arguments) => Call(methodName, arguments, null, null);
    public void CallMethod(string methodName, Action<bool> callback) => Call(methodName, Array.Empty<object?>(), callback, null);
    public void CallMethod(string methodName, object? argument, Action<bool> callback) => Call(methodName, new[] { argument }, callback, null);
    public void CallMethod(string methodName, Action<string> callback) => Call(methodName, Array.Empty<object?>(), null, callback);
    public void CallMethod(string methodName, object? argument, Action<string> callback) => Call(methodName, new[] { argument }, null, callback);

    private void Call(string methodName, object?[] args, Action<bool>? boolCallback, Action<string>? stringCallback)
    {
        // Stored before the call goes out, so an answer finds its callback; a call without a
        // callback leaves earlier ones waiting.
        if (boolCallback != null) m_ResultBoolean = boolCallback;
        if (stringCallback != null) m_ResultString = stringCallback;
        try
        {
            if (m_JavaObject == null) throw new PlatformCallException("no activity");
            m_JavaObject.Call(methodName, args);
        }
        catch (Exception ex)
        {
            Log.Warning($"platform call {methodName} failed: {ex.Message}");
            if (boolCallback != null) ReceiveBooleanCallback("false");
            if (stringCallback != null) ReceiveStringCallback("");
        }
    }

    public void ReceiveBooleanCallback(string result)
    {
        var callback = m_ResultBoolean;
        // Cleared before the invoke, so a callback may start another call without its new callback
        // being wiped.
        m_ResultBoolean = null;
        // The match is exact: "true" gives true, while "True" or "1" gives false.
        callback?.Invoke(result == "true");
    }

    public void ReceiveStringCallback(string result)
    {
        var callback = m_ResultString;
        m_ResultString = null;
        callback?.Invoke(result);
    }

    public void RegistLocalPush(int uid, string title, string content, long addSec) =>
        CallMethod("RegistLocalPush", new object?[] { uid, title, content, addSec });

    public void UnregistLocalPush(int uid) => CallMethod("UnregistLocalPush", new object?[] { uid });

    public bool IsInstalled(string bundleID)
    {
        // Without an activity the lookup yields null, so the answer is false.
        try { return m_JavaObject?.GetLaunchIntentForPackage(bundleID) != null; }
        catch (Exception) { return false; }
    }

    protected override void Update() => m_MainThread.Drain();

    public override void DisposeObject()
    {
        // Unhooks only if the activity still points at this object, so a handler set by another
        // object stays.
        if (m_JavaObject != null && m_JavaObject.SendMessage == OnMessage) m_JavaObject.SendMessage = null;
        m_JavaObject = null;
        m_ResultBoolean = null;
        m_ResultString = null;
        m_MainThread.Clear();
        base.DisposeObject();
    }
}
