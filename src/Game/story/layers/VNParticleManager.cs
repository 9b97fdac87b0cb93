/*
 * Keeps a dictionary from picture name to a pool of particle objects. Create fills it, Pop takes
 * an instance out and stamps the picture name on it, and Push reads that name back to find the
 * pool to return it to. VNParticleObject calls Push from its own DisposeObject, so disposing an
 * instance recycles it.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Pools of background particle effects, one pool per picture name, so a picture shown again reuses its effect.</summary>
public class VNParticleManager : SingletonGameObject<VNParticleManager>
{
    private readonly Dictionary<string, PoolObjects> m_DicObject = new(StringComparer.Ordinal);

    public void Create(VNBackgroundParticleData data, int count)
    {
        // The first registration of a name wins: a later Create with the same name changes neither
        // its particle nor its count.
        if (string.IsNullOrEmpty(data.IMAGE_NAME) || data.m_Particle == null || m_DicObject.ContainsKey(data.IMAGE_NAME)) return;
        m_DicObject[data.IMAGE_NAME] = new PoolObjects(CacheTransform, data.m_Particle, count);
    }

    public bool HasKey(string name) => m_DicObject.ContainsKey(name);

    /// <summary>An instance under <paramref name="parent"/> at its origin, named after the picture, still hidden.</summary>
    public VNParticleObject? Pop(string name, Transform parent)
    {
        if (!m_DicObject.TryGetValue(name, out var pool)) return null;
        var obj = pool.Pop<VNParticleObject>(parent);
        if (obj == null) return null;
        // Hidden before it is placed, so the caller has to activate it.
        obj.CacheGameObject.SetActive(false);
        obj.CacheTransform.LocalPosition = Vector3.Zero;
        obj.CacheTransform.LocalScale = Vector3.One;
        obj.CacheTransform.LocalRotation = Quaternion.Identity;
        // This name is the key Push looks up; an instance renamed later would no longer find its
        // pool.
        obj.CacheGameObject.Name = name;
        return obj;
    }

    public void Push(WObject? obj)
    {
        if (obj == null || !Component.IsAlive(obj)) return;
        if (!m_DicObject.TryGetValue(obj.CacheGameObject.Name, out var pool)) return;
        pool.Push(obj);
    }

    public void Clear()
    {
        // The pools are emptied first, as the dictionary holds the references to them.
        foreach (var pool in m_DicObject.Values) pool.Clear();
        m_DicObject.Clear();
    }

    public override void DisposeObject()
    {
        Clear();
        base.DisposeObject();
    }
}
