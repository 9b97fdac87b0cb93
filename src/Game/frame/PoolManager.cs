using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// One pool of idle instances per object type, made from screen templates. Popping reuses an
/// idle instance; a pooled object gives itself back in its own DisposeObject.
/// </summary>
public class PoolManager : SingletonGameObject<PoolManager>
{
    private readonly Dictionary<Type, PoolObjects> m_DicObject = new();
    private Transform? m_DefaultParent;

    public void Initialization(Enum tag)
    {
        m_DefaultParent = SceneObject.FindWithTag(tag.ToString())?.Transform;
    }

    public void Create<T>(string path, int count) where T : WObject
    {
        if (m_DicObject.ContainsKey(typeof(T))) return;
        m_DicObject[typeof(T)] = new PoolObjects(CacheTransform, path, count);
    }

    public void Create<T>(Template prefab, int count) where T : WObject
    {
        if (m_DicObject.ContainsKey(typeof(T))) return;
        m_DicObject[typeof(T)] = new PoolObjects(CacheTransform, prefab, count);
    }

    public T? Pop<T>() where T : WObject => Pop<T>(m_DefaultParent);

    /// <summary>Pops under the parent as given: none puts the object at the scene's top level.</summary>
    public T? Pop<T>(Transform? parent) where T : WObject =>
        m_DicObject.TryGetValue(typeof(T), out var pool) ? pool.Pop<T>(parent) : null;

    /// <summary>The untyped pop; a parent of none means the default parent.</summary>
    public WObject? Pop(Type type, Transform? parent) =>
        m_DicObject.TryGetValue(type, out var pool) ? pool.Pop(parent ?? m_DefaultParent) : null;

    public void Push<T>(params WObject[] objs) where T : WObject
    {
        if (!m_DicObject.TryGetValue(typeof(T), out var pool)) return;
        foreach (var o in objs) pool.Push(o);
    }

    public bool HasKey<T>() where T : WObject => m_DicObject.ContainsKey(typeof(T));

    public void Clear<T>() where T : WObject
    {
        if (!m_DicObject.Remove(typeof(T), out var pool)) return;
        pool.Clear();
    }

    public void Clear()
    {
        foreach (var pool in m_DicObject.Values) pool.Clear();
        m_DicObject.Clear();
    }

    public override void DisposeObject()
    {
        Clear();
        m_DefaultParent = null;
        base.DisposeObject();
    }
}
