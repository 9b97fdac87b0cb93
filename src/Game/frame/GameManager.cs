using Quillmere.Engine;

namespace Quillmere.Game;

public enum ScreenOrientation { Portrait, LandscapeLeft }

/// <summary>
/// The layer stack: at most one open layer per type, the top layer, escape routing, the
/// touch effect at each ended touch, the tick and the focus events.
/// </summary>
public class GameManager : SingletonGameObject<GameManager>
{
    public static event Action<bool>? OnApplicationFocusEvent;
    public static event Action<WLayer?>? OnChangeTopLayer;

    private readonly List<(Type key, WLayer layer)?> m_Slots = new();
    private readonly Stack<int> m_FreeSlots = new();
    private readonly List<WLayer> m_EscapePopupQueue = new();
    private WLayer? m_TopLayer;
    private Transform? m_TransUIRoot;
    private float m_Tick;
    private float m_PlayTime;
    private float m_PauseTime;
    private Type? m_TouchParticleType;
    private World? m_FocusWorld;

    public void Initialization(Enum tag, float width, float height, ScreenOrientation orientation)
    {
        Time.TargetFrameRate = 60;
        InitUIRootTag(tag);
        SubscribeFocus();
    }

    public void InitUIRootTag(Enum tag)
    {
        var root = SceneObject.FindWithTag(tag.ToString());
        if (root != null) m_TransUIRoot = root.Transform;
    }

    public void SetTouchEffectType(Type? type) => m_TouchParticleType = type;
    public Transform? GetUIRoot() => m_TransUIRoot;
    public float GetTick() => m_Tick;
    public float GetPlayTime() => m_PlayTime;
    public void ClearTick() => m_Tick = 0;
    public void ClearPlayTime() => m_PlayTime = 0;

    // ---- registry ----

    private IEnumerable<(Type key, WLayer layer)> Entries()
    {
        foreach (var s in m_Slots)
            if (s != null) yield return s.Value;
    }

    private WLayer? Find(Type key)
    {
        foreach (var (k, l) in Entries()) if (k == key) return l;
        return null;
    }

    private void Register(Type key, WLayer layer)
    {
        if (m_FreeSlots.Count > 0) m_Slots[m_FreeSlots.Pop()] = (key, layer);
        else m_Slots.Add((key, layer));
    }

    private void Unregister(Type key)
    {
        for (var i = 0; i < m_Slots.Count; i++)
        {
            if (m_Slots[i]?.key != key) continue;
            m_Slots[i] = null;
            m_FreeSlots.Push(i);
            return;
        }
    }

    public void Push<T>(Action<T> callback, string path) where T : WLayer
    {
        var layer = Create<T>(path, m_TransUIRoot);
        if (layer == null) return;
        callback(layer.CacheGameObject.GetComponent<T>()!);
        CheckTopLayer();
    }

    public void Push<T>(string path, Action? dispose = null, Transform? parent = null) where T : WLayer
    {
        var layer = Create<T>(path, parent ?? m_TransUIRoot);
        if (layer == null) return;
        layer.SetDisposeCallback(dispose);
        CheckTopLayer();
    }

    private WLayer? Create<T>(string path, Transform? parent) where T : WLayer
    {
        if (Find(typeof(T)) != null) return null;
        var template = Resources.LoadTemplate(path);
        if (template == null) return null;
        var obj = SceneObject.Instantiate(template, parent);
        var layer = obj.GetComponent<WLayer>();
        if (layer == null) { SceneObject.Destroy(obj); return null; }
        Register(typeof(T), layer);
        layer.Initialization();
        return layer;
    }

    public void Pop<T>() where T : WLayer => Pop(typeof(T));

    public void Pop(WLayer layer)
    {
        foreach (var (k, l) in Entries().ToList())
            if (l == layer) { Close(k, l); return; }
    }

    public void Pop(Type? type)
    {
        if (type == null) return;
        var layer = Find(type);
        if (layer != null) Close(type, layer);
    }

    private void Close(Type key, WLayer layer)
    {
        Unregister(key);
        layer.DisposeObject();
        CheckTopLayer();
        SceneObject.Destroy(layer.CacheGameObject);
    }

    public void Show<T>() where T : WLayer => Find(typeof(T))?.Show();
    public void Hide<T>() where T : WLayer => Find(typeof(T))?.Hide();
    public void Notify<T>(Enum value) where T : WLayer => Find(typeof(T))?.Notify(value);
    public bool CheckResult<T>(Enum value) where T : WLayer => Find(typeof(T))?.CheckResult(value) ?? false;
    public void SendObject<T>(Enum value, WObject obj) where T : WLayer => Find(typeof(T))?.ReceiveObject(value, obj);
    public bool HasKey<T>() where T : WLayer => Find(typeof(T)) != null;
    public bool IsActive<T>() where T : WLayer => Find(typeof(T)) is { } l && l.CacheGameObject.ActiveSelf;
    public bool IsTop<T>() where T : WLayer => GetTopLayer()?.GetType() == typeof(T);
    public T? GetObject<T>() where T : WLayer => Find(typeof(T))?.CacheGameObject.GetComponent<T>();

    public WLayer? GetTopLayer()
    {
        WLayer? top = null;
        foreach (var (_, l) in Entries())
        {
            if (!Component.IsAlive(l) || !l.CacheGameObject.ActiveSelf || !l.IsTopCheckable) continue;
            if (top == null || l.Depth > top.Depth) top = l;
        }
        return top;
    }

    public void CheckTopLayer()
    {
        if (OnChangeTopLayer == null) return;
        var top = GetTopLayer();
        if (top == m_TopLayer) return;
        m_TopLayer = top;
        OnChangeTopLayer(top);
    }

    public void Clear(Action callback)
    {
        foreach (var (_, l) in Entries().ToList())
        {
            if (!Component.IsAlive(l)) continue;
            l.DisposeObject();
            SceneObject.Destroy(l.CacheGameObject);
        }
        m_Slots.Clear();
        m_FreeSlots.Clear();
        m_TopLayer = null;
        callback();
    }

    public void DisposeObjectList<T>(List<T>? list) where T : WObject
    {
        if (list == null) return;
        foreach (var o in list.ToList()) o.DisposeObject();
        list.Clear();
    }

    // ---- escape popup queue ----

    public void AddPopup(WLayer layer) => m_EscapePopupQueue.Add(layer);

    public void RemovePopup()
    {
        if (m_EscapePopupQueue.Count > 0) m_EscapePopupQueue.RemoveAt(0);
    }

    /// <summary>Removes this popup's own entry, so a newer popup closed first leaves the older one queued.</summary>
    public void RemovePopup(WLayer layer)
    {
        var i = m_EscapePopupQueue.IndexOf(layer);
        if (i >= 0) m_EscapePopupQueue.RemoveAt(i);
    }

    public bool IsActivePopup() => m_EscapePopupQueue.Count > 0;

    // ---- frame ----

    protected override void Update()
    {
        m_Tick += Time.DeltaTime;
        m_PlayTime += Time.DeltaTime;
        if (m_TouchParticleType != null)
            foreach (var t in Input.Touches)
                if (t.Phase == TouchPhase.Ended) OnScreenTouchEvent(t.Position);
        if (Input.GetKeyDown(Key.Escape) && !IsActive<UINetworkProgress>())
        {
            var target = m_EscapePopupQueue.Count > 0 ? m_EscapePopupQueue[0] : GetTopLayer();
            if (target != null && target.IsEscapeEvent) target.OnEscapeEvent();
        }
    }

    public void OnScreenTouchEvent(System.Numerics.Vector2 position)
    {
        if (m_TouchParticleType == null) return;
        var x = Math.Clamp(position.X - 360f, -360f, 360f);
        var y = Math.Clamp(640f - position.Y, -780f, 780f);
        var effect = PoolManager.Instance.Pop(m_TouchParticleType, null);
        if (effect == null) return;
        effect.CacheTransform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        effect.Show();
    }

    private void SubscribeFocus()
    {
        if (m_FocusWorld != null) m_FocusWorld.FocusChanged -= OnFocus;
        m_FocusWorld = CacheGameObject.World;
        if (m_FocusWorld != null) m_FocusWorld.FocusChanged += OnFocus;
    }

    private void OnFocus(bool hasFocus)
    {
        if (hasFocus) m_Tick += (float)Time.RealtimeSinceStartup - m_PauseTime;
        else m_PauseTime = (float)Time.RealtimeSinceStartup;
        OnApplicationFocusEvent?.Invoke(hasFocus);
    }

    public override void DisposeObject()
    {
        OnApplicationFocusEvent = null;
        OnChangeTopLayer = null;
    }
}
