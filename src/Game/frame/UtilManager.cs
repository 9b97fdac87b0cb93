using System.Globalization;
using System.Numerics;
using System.Text;
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>Device, position, time and JSON helpers that many screens share.</summary>
public partial class UtilManager : SingletonObject<UtilManager>
{
    public const string kANDROID_API_LEVEL_CLASS = "android/os/Build$VERSION";
    public const string kANDROID_API_LEVEL_CLASS_FIELD_NAME = "SDK_INT";
    public const string kANDROID_API_LEVEL_CLASS_FIELD_SIG = "I";

    private const string kMAIL_LINE = "-------------------------------------";

    private static readonly Random m_Random = new();

    public Vector2 ScreenMaxSize;
    public Action? m_OpenURLCallback;

    public UtilManager()
    {
        ScreenMaxSize = new Vector2(720f, 1560f);
    }

    // ---- device and application ----

    public void OpenURL(string path, Action? resumeCallback)
    {
        m_OpenURLCallback = resumeCallback;
        if (resumeCallback != null) SubscribeFocus();
        if (!DeviceServices.OpenUrl(path) && DeviceServices.IsWebAddress(path)) LinkNotOpened(kTEXT_LINK_NOT_OPENED, path);
    }

    public void OnApplicationFocusEvent(bool focus)
    {
        if (!focus) return;
        UnsubscribeFocus();
        var callback = m_OpenURLCallback;
        m_OpenURLCallback = null;
        callback?.Invoke();
    }

    public void SendToMail(string emailAddress, string subject, string body, string uuid, string loginType, int bundleVer)
    {
        // The address goes into the link as written: it must be one plain address, so nothing in it can
        // start a query, another header or another recipient.
        if (!IsPlainMailAddress(emailAddress))
        {
            WDebug.LogError("support mail not sent: the address is not a plain mail address");
            return;
        }
        var sb = new StringBuilder();
        sb.Append("<br>\n").Append(kMAIL_LINE);
        sb.Append("<br>\nID : ").Append(uuid);
        sb.Append("<br>\nDEVICE MODEL : ").Append(DeviceServices.DeviceModel);
        sb.Append("<br>\nVERSION : ").Append(DeviceServices.ApplicationVersion);
        sb.Append("<br>\nBUNDLE VERSION : ").Append(bundleVer.ToString(CultureInfo.InvariantCulture));
        sb.Append("<br>\nPLATFORM : ").Append(DeviceServices.Platform);
        sb.Append("<br>\nLOGIN : ").Append(loginType);
        sb.Append("<br>\n").Append(kMAIL_LINE).Append("<br>\n");
        sb.Append(body);
        if (!DeviceServices.OpenMail("mailto:" + emailAddress + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL(sb.ToString())))
            LinkNotOpened(kTEXT_MAIL_NOT_OPENED, emailAddress);
    }

    /// <summary>One local part and one domain of plain address characters: no query, header or second recipient.</summary>
    public static bool IsPlainMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        var domain = address[(at + 1)..];
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.')) return false;
        foreach (var c in address[..at])
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+')) return false;
        foreach (var c in domain)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return false;
        return true;
    }

    /// <summary>Form-style escaping of the UTF-8 bytes, with spaces as %20 so mail programs keep them.</summary>
    public string EscapeURL(string url)
    {
        var bytes = Encoding.UTF8.GetBytes(url ?? "");
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9')
                sb.Append((char)b);
            else if (b == (byte)' ')
                sb.Append('+');
            else
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.Replace("+", "%20").ToString();
    }

    public void Vibrator() => DeviceServices.Vibrate();

    public string Clipboard
    {
        get => DeviceServices.Clipboard.Text;
        set => DeviceServices.Clipboard.Text = value;
    }

    public void ScreenShot()
    {
        var ms = (DateTime.UtcNow - DateTime.UtcNow.Date).TotalMilliseconds;
        DeviceServices.SaveScreenshot(ms.ToString("R", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>0 on the desktop: there is no Android platform level to read.</summary>
    public int GetAndoridAPILevel() => 0;

    public void KillApp() => DeviceServices.Quit();

    // ---- positions ----

    /// <summary>A design-screen point (top-left, y down) in the widget root's units.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screenPosition)
    {
        var root = WidgetRoot.Current;
        Vector3 world;
        float scale;
        if (root != null)
        {
            world = root.ScreenToWorld(screenPosition);
            scale = root.Scale;
        }
        else
        {
            var design = new Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight);
            world = new Vector3(WidgetRoot.ScreenToRoot(screenPosition, design, design, clamp: false), 0f);
            scale = 1f;
        }
        if (scale == 0f) scale = 1f;
        return new Vector2(world.X / scale, world.Y / scale);
    }

    /// <summary>
    /// The pointer mapped onto the game screen: 0…1 across the screen the pointer moves on, then
    /// onto ±half the game screen times the screen ratio. The engine's pointer is already in
    /// design-screen units with y down, so it is divided by that screen and y is turned up.
    /// </summary>
    public Vector2 InputPosToUIPos(Vector2 pointerPosition)
    {
        var root = WidgetRoot.Current;
        var screen = root != null ? new Vector2(root.ScreenWidth, root.ScreenHeight) : new Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight);
        var game = GameManager.Instance;
        var size = game.GameScreenSize == Vector2.Zero ? new Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight) : game.GameScreenSize;
        var h = size * game.Ratio * 0.5f;
        var u = Math.Clamp(pointerPosition.X / screen.X, 0f, 1f);
        var v = 1f - Math.Clamp(pointerPosition.Y / screen.Y, 0f, 1f);
        return new Vector2(-h.X + u * 2f * h.X, -h.Y + v * 2f * h.Y);
    }

    public Vector2 ClampPositionWithScreenSize(Vector3 position)
    {
        var hx = ScreenMaxSize.X * 0.5f;
        var hy = ScreenMaxSize.Y * 0.5f;
        return new Vector2(Math.Clamp(position.X, -hx, hx), Math.Clamp(position.Y, -hy, hy));
    }

    public Vector2 ClampPositionWithScreenSize(Vector2 position) => ClampPositionWithScreenSize(new Vector3(position, 0f));

    public Vector2 FixedToMaxSize(int maxWidth, int maxHeight, int currentWidth, int currentHeight)
    {
        if (currentWidth <= maxWidth && currentHeight <= maxHeight) return new Vector2(currentWidth, currentHeight);
        var scale = Math.Min((float)maxWidth / currentWidth, (float)maxHeight / currentHeight);
        return new Vector2(currentWidth * scale, currentHeight * scale);
    }

    /// <summary>Sum of local positions up to, not including, the hierarchy's root.</summary>
    public Vector3 GetObjectPosition(SceneObject obj)
    {
        var sum = Vector3.Zero;
        for (var t = obj.Transform; t.Parent != null; t = t.Parent) sum += t.LocalPosition;
        return sum;
    }

    public float GetFirstObjectPositionX(float cellWidth, int count) => -(count - 1) * 0.5f * cellWidth;

    public float GetFirstObjectPositionY(float cellHeight, int count) => (count - 1) * 0.5f * cellHeight;

    // ---- picking and finding ----

    /// <summary>The object of the topmost collider under the pointer, or none; the widget root is the interface's camera.</summary>
    public SceneObject? GetTouchObject(WidgetRoot? cam) => cam?.Raycast(Input.PointerPosition)?.SceneObject;

    /// <summary>The same, but none when the hit object does not carry the tag (an empty tag name accepts any).</summary>
    public SceneObject? GetTouchObject(WidgetRoot? cam, Enum tag)
    {
        var hit = GetTouchObject(cam);
        if (hit == null) return null;
        var name = tag.ToString();
        return string.IsNullOrEmpty(name) || hit.Tag == name ? hit : null;
    }

    /// <summary>The T on the object under the pointer (the topmost collider), or none.</summary>
    public T? GetTouchObject<T>() where T : class => GetTouchObject(WidgetRoot.Current)?.GetComponent<T>();

    public T? FindObject<T>(string tag) where T : class => SceneObject.FindWithTag(tag)?.GetComponent<T>();

    public T? FindObject<T>(Enum tag) where T : class => FindObject<T>(tag.ToString());

    // ---- time and chance (epoch milliseconds) ----

    public bool IsValidTime(long stdt, long curTime, long eddt)
    {
        if (stdt == 0 && eddt == 0) return true;
        return stdt <= curTime && curTime <= eddt;
    }

    /// <summary>Seconds from curTime to compareDT, from the instants themselves so a clock change in between does not count.</summary>
    public double GetRemainTime(long curTime, long compareDT) => (compareDT - curTime) / 1000.0;

    public bool IsDifferentDay(long curTime, long compareDT)
    {
        if (compareDT == 0) return true;
        return TimeExtension.ParseToLocalTime(curTime).Date != TimeExtension.ParseToLocalTime(compareDT).Date;
    }

    public bool CheckRandom(int min, int max, int rate)
    {
        if (min >= max) return false;
        return m_Random.NextInt64(min, (long)max + 1) <= rate;
    }

    public bool CheckRandom(float min, float max, float rate)
    {
        if (min >= max) return false;
        return min + (float)m_Random.NextDouble() * (max + 1f - min) <= rate;
    }

    // ---- JSON arrays to records ----

    /// <summary>Records of a JSON array; text that is not an array gives an empty list and an error log.</summary>
    public List<T> ParseToJsonData<T>(string json) where T : class, new()
    {
        var list = JsonRecord.ListFromJson<T>(json);
        if (list != null) return list;
        WDebug.LogError($"{typeof(T).Name}: table text is not a JSON array");
        return new List<T>();
    }

    public void ParseToData<T>(string textAsset, List<T> list) where T : class, new() => list.AddRange(ParseToJsonData<T>(textAsset));

    // ---- focus ----

    // The layer stack drops its subscribers when it is disposed, so no flag may remember a subscription:
    // taking it off first keeps it single whatever happened meanwhile.
    private void SubscribeFocus()
    {
        GameManager.OnApplicationFocusEvent -= OnApplicationFocusEvent;
        GameManager.OnApplicationFocusEvent += OnApplicationFocusEvent;
    }

    private void UnsubscribeFocus() => GameManager.OnApplicationFocusEvent -= OnApplicationFocusEvent;
}
