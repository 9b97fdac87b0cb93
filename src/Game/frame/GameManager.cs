using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The layer stack: every screen, popup and overlay is opened, addressed and closed here by type.
/// Also counts the tick added to the server clock and the play time, routes the back key,
/// places touch effects and holds the screen ratio and letterbox offsets.
/// </summary>
public class GameManager : SingletonGameObject<GameManager>
{
    public static event Action<bool>? OnApplicationFocusEvent;
    public static event Action<WLayer?>? OnChangeTopLayer;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnApplicationFocusEvent = null; OnChangeTopLayer = null; }

    /// <summary>The largest stretch along the long axis: 1280 × 1.21875 = 1560 units.</summary>
    public const float kMAXRate = ScreenFit.MaxStretch;

    private readonly SlotDictionary<Type, WLayer> m_Dic = new();
    private readonly List<WLayer> m_EscapePopupQueue = new();
    private WLayer? m_TopLayer;
    private Transform? m_TransUIRoot;
    // Double precision: a single-precision sum of frame steps drifts by seconds after hours of play.
    private double m_Tick;
    private float m_PlayTime;
    private double m_PauseTime;
    private Type? m_TouchParticleType;
    private ScreenOrientation m_ScreenOrientation;

    public Vector2 Ratio { get; set; } = Vector2.One;
    public Vector2 FixPixel { get; set; } = Vector2.Zero;
    public Vector2 DeviceScreenSize { get; set; }
    public Vector2 GameScreenSize { get; set; }
    public ScreenOrientation ScreenOrientation => m_ScreenOrientation;

    // ---- set-up and values ----

    public void Initialization(Enum rootTag, float width, float height, ScreenOrientation orientation)
    {
        Time.TargetFrameRate = 60;
        Screen.NeverSleep = true;
        InitUIRootTag(rootTag);
        InitDefaultScreenSize(width, height, orientation);
    }

    public void InitUIRootTag(Enum tag)
    {
        var root = SceneObject.FindWithTag(tag.ToString());
        if (root != null) m_TransUIRoot = root.Transform;
    }

    public void InitDefaultScreenSize(float width, float height, ScreenOrientation orientation)
    {
        float sw = Screen.Width, sh = Screen.Height;
        DeviceScreenSize = new Vector2(sw, sh);
        GameScreenSize = new Vector2(width, height);
        m_ScreenOrientation = orientation;
        var portrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var fit = ScreenFit.Of(sw, sh, width, height, portrait);
        Ratio = fit.Ratio;
        FixPixel = fit.FixPixel;
        // Anchors, stretched backgrounds and the window's design target read the root's screen, so it follows.
        WidgetRoot.Current?.SetDeviceScreen((int)sw, (int)sh, portrait);
    }

    public void SetTouchEffectType(Type? type) => m_TouchParticleType = type;

    public Transform? GetUIRoot() => m_TransUIRoot;
    public double GetTick() => m_Tick;
    public float GetPlayTime() => m_PlayTime;
    public void ClearTick() => m_Tick = 0;
    public void ClearPlayTime() => m_PlayTime = 0;

    // ---- layer registry ----

    /// <summary>Opens T from its template under the widget root and hands it to the callback after its set-up.</summary>
    public void Push<T>(Action<T> callback, string path) where T : WLayer
    {
        var layer = Create(typeof(T), path, null);
        if (layer == null) return;
        var typed = layer.CacheGameObject.GetComponent<T>();
        if (typed != null) callback(typed);
        CheckTopLayer();
    }

    /// <summary>Opens T from its template; the dispose action runs when it closes.</summary>
    public void Push<T>(string path, Action? actionOfDispose = null, Transform? parent = null) where T : WLayer =>
        Push(typeof(T), path, actionOfDispose, parent);

    /// <summary>Opens the layer type from its template; for callers that name the type at run time.</summary>
    public void Push(Type type, string path, Action? actionOfDispose = null, Transform? parent = null)
    {
        var layer = Create(type, path, parent);
        if (layer == null) return;
        layer.SetDisposeCallback(actionOfDispose);
        CheckTopLayer();
    }

    private WLayer? Create(Type type, string path, Transform? parent)
    {
        if (m_Dic.ContainsKey(type)) return null;
        var template = Resources.LoadTemplate(path);
        if (template == null)
        {
            WDebug.LogError($"no screen template at '{path}'");
            return null;
        }
        var obj = SceneObject.Instantiate(template, parent ?? m_TransUIRoot);
        var layer = obj.GetComponent<WLayer>();
        if (layer == null)
        {
            // Nothing may hold on to it, so it must not linger in the scene.
            SceneObject.DestroyImmediate(obj);
            WDebug.LogError($"template '{path}' has no layer");
            return null;
        }
        m_Dic.TryAdd(type, layer);
        layer.Initialization();
        return layer;
    }

    public void Pop<T>() where T : WLayer => Pop(typeof(T));

    public void Pop(WLayer? layer)
    {
        if (layer == null) return;
        foreach (var e in m_Dic.Entries)
        {
            if (!ReferenceEquals(e.Value, layer)) continue;
            Close(e.Key, e.Value);
            return;
        }
    }

    public void Pop(Type? type)
    {
        if (type == null || !m_Dic.TryGetValue(type, out var layer)) return;
        Close(type, layer);
    }

    private void Close(Type key, WLayer layer)
    {
        m_Dic.Remove(key);
        layer.DisposeObject();
        CheckTopLayer();
        if (Component.IsAlive(layer)) SceneObject.Destroy(layer.CacheGameObject);
    }

    public void Show<T>() where T : WLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var layer)) layer.Show();
    }

    public void Hide<T>() where T : WLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var layer)) layer.Hide();
    }

    public void Notify<T>(Enum value) where T : WLayer => Notify(typeof(T), value);

    public void Notify(Type type, Enum value)
    {
        if (m_Dic.TryGetValue(type, out var layer)) layer.Notify(value);
    }

    public bool CheckResult<T>(Enum value) where T : WLayer =>
        m_Dic.TryGetValue(typeof(T), out var layer) && layer.CheckResult(value);

    public void SendObject<T>(Enum value, WObject obj) where T : WLayer
    {
        if (m_Dic.TryGetValue(typeof(T), out var layer)) layer.ReceiveObject(value, obj);
    }

    public void NotifyAll(Enum value)
    {
        foreach (var e in m_Dic.ToList()) e.Value.Notify(value);
    }

    public bool HasKey<T>() where T : WLayer => m_Dic.ContainsKey(typeof(T));

    public bool HasKey(Type type) => m_Dic.ContainsKey(type);

    public bool IsActive<T>() where T : WLayer => IsActive(typeof(T));

    public bool IsActive(Type type) => m_Dic.TryGetValue(type, out var layer) && IsShown(layer);

    /// <summary>The top layer's run-time type is exactly T (a subclass does not count).</summary>
    public bool IsTop<T>() where T : WLayer => GetTopLayer()?.GetType() == typeof(T);

    public T? GetObject<T>() where T : WLayer =>
        m_Dic.TryGetValue(typeof(T), out var layer) && Component.IsAlive(layer) ? layer.CacheGameObject.GetComponent<T>() : null;

    public bool TryGetObject<T>(out T? obj) where T : WLayer
    {
        obj = GetObject<T>();
        return obj != null;
    }

    /// <summary>The shown, top-checkable layer of greatest depth; at equal depth the earlier slot wins.</summary>
    public WLayer? GetTopLayer()
    {
        WLayer? top = null;
        foreach (var e in m_Dic.Entries)
        {
            var layer = e.Value;
            if (!IsShown(layer) || !layer.IsTopCheckable) continue;
            if (top == null || layer.Depth > top.Depth) top = layer;
        }
        return top;
    }

    public void CheckTopLayer()
    {
        if (OnChangeTopLayer == null) return;
        var top = GetTopLayer();
        if (ReferenceEquals(top, m_TopLayer)) return;
        m_TopLayer = top;
        OnChangeTopLayer?.Invoke(top);
    }

    /// <summary>Closes every layer, then runs the callback.</summary>
    public void Clear(Action callback)
    {
        foreach (var e in m_Dic.ToList())
        {
            var layer = e.Value;
            if (!Component.IsAlive(layer)) continue;
            layer.DisposeObject();
            if (Component.IsAlive(layer)) SceneObject.Destroy(layer.CacheGameObject);
        }
        m_Dic.Clear();
        m_TopLayer = null;
        callback();
    }

    /// <summary>Disposes the layer and removes its component now; its entry and object stay.</summary>
    public void DestroyWLayer(WLayer layer)
    {
        layer.DisposeObject();
        if (layer.IsAttached) layer.SceneObject.DestroyComponentImmediate(layer);
    }

    /// <summary>Gives back a screen's pooled cells and empties the list.</summary>
    public void DisposeObjectList<T>(List<T>? list) where T : WObject
    {
        if (list == null) return;
        foreach (var o in list) o.DisposeObject();
        list.Clear();
    }

    // ---- back-key popup queue ----

    /// <summary>Queues a shown popup once, however often it is shown: a second entry would outlive its close and take the back key.</summary>
    public void AddPopup(WLayer popup)
    {
        if (!m_EscapePopupQueue.Contains(popup)) m_EscapePopupQueue.Add(popup);
    }

    /// <summary>Takes the closing popup's own entry out of the queue, wherever it stands.</summary>
    public void RemovePopup(WLayer popup) => m_EscapePopupQueue.Remove(popup);

    public bool IsActivePopup() => m_EscapePopupQueue.Count > 0;

    // ---- frame and focus ----

    protected override void Update()
    {
        m_Tick += Time.DeltaTime;
        m_PlayTime += Time.DeltaTime;

        if (m_TouchParticleType != null && Input.TouchCount > 0)
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase == TouchPhase.Ended) OnScreenTouchEvent(touch.Position);
            }
        }

        if (Input.GetKeyDown(Key.Escape) && !IsActive<UINetworkProgress>() && !IsServicePageOpen())
        {
            var target = m_EscapePopupQueue.Count > 0 ? m_EscapePopupQueue[0] : GetTopLayer();
            if (target != null && target.IsEscapeEvent) target.OnEscapeEvent();
        }
    }

    /// <summary>Shows one pooled touch effect where a touch ended, kept inside the largest screen (720 × 1560).</summary>
    public void OnScreenTouchEvent(Vector2 screenPosition)
    {
        if (m_TouchParticleType == null) return;
        var design = GameScreenSize == Vector2.Zero ? new Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight) : GameScreenSize;
        var p = WidgetRoot.Current is { } root
            ? root.ScreenToRoot(screenPosition, clamp: true)
            : WidgetRoot.ScreenToRoot(screenPosition, design + 2 * FixPixel, design, clamp: true);
        var effect = PoolManager.Instance.Pop(m_TouchParticleType, null);
        if (effect == null) return;
        effect.CacheTransform.LocalPosition = new Vector3(p.X, p.Y, 0);
        effect.Show();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) m_Tick += Time.RealtimeSinceStartup - m_PauseTime;
        else m_PauseTime = Time.RealtimeSinceStartup;
        OnApplicationFocusEvent?.Invoke(hasFocus);
    }

    /// <summary>Only drops the event subscribers; the layer stack lives for the whole process.</summary>
    public override void DisposeObject()
    {
        OnApplicationFocusEvent = null;
        OnChangeTopLayer = null;
    }

    private static bool IsShown(WLayer layer) => Component.IsAlive(layer) && layer.CacheGameObject.ActiveSelf;

    // The back key belongs to a full-screen service page (video ad, consent form) while one is open.
    private static bool IsServicePageOpen() =>
        World.Current?.GetDrawSystem<Quillmere.Engine.Overlay.OverlaySystem>()?.IsBlocking == true;
}
