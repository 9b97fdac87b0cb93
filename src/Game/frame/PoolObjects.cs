using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Idle, hidden instances of one type made from a template.</summary>
public class PoolObjects
{
    private readonly Queue<WObject> m_Queue = new();
    private readonly string? m_PrefabPath;
    private readonly Template? m_PrefabObject;
    private readonly Transform m_Parent;

    public PoolObjects(Transform parent, string path, int count)
    {
        m_Parent = parent;
        m_PrefabPath = path;
        LoadResource(path, count);
    }

    public PoolObjects(Transform parent, Template prefab, int count)
    {
        m_Parent = parent;
        m_PrefabObject = prefab;
        LoadResource(prefab, count);
    }

    public int IdleCount => m_Queue.Count;

    public void LoadResource(string? path, int count)
    {
        if (string.IsNullOrEmpty(path)) return;
        var template = Resources.LoadTemplate(path);
        if (template != null) LoadResource(template, count);
    }

    public void LoadResource(Template prefab, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = SceneObject.Instantiate(prefab, m_Parent);
            var w = obj.GetComponent<WObject>();
            if (w == null) { SceneObject.DestroyImmediate(obj); continue; }
            w.Hide();
            m_Queue.Enqueue(w);
        }
    }

    public void Push(WObject obj)
    {
        obj.Hide();
        obj.CacheTransform.SetParent(m_Parent, true);
        m_Queue.Enqueue(obj);
    }

    public WObject? Pop(Transform? parent)
    {
        if (m_Queue.Count == 0)
        {
            if (m_PrefabObject != null) LoadResource(m_PrefabObject, 1);
            else LoadResource(m_PrefabPath, 1);
        }
        if (m_Queue.Count == 0) return null;
        var w = m_Queue.Dequeue();
        w.CacheTransform.SetParent(parent, false);
        w.CacheTransform.LocalPosition = System.Numerics.Vector3.Zero;
        w.CacheTransform.LocalScale = System.Numerics.Vector3.One;
        w.CacheTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        return w;
    }

    public void Clear()
    {
        while (m_Queue.Count > 0)
        {
            var w = m_Queue.Dequeue();
            if (Component.IsAlive(w)) SceneObject.Destroy(w.CacheGameObject);
        }
    }
}
