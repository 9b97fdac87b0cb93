/*
 * Keeps hidden instances of one template under a holding parent and lends them out first in, first
 * out. The constructor fills the queue; Pop takes from it, making one more when it is empty, and
 * Push hides an object and takes it back. The queue gives the order and the set answers whether an
 * object is already idle, so both must change together.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The idle, hidden instances of one pooled type, oldest first.</summary>
public class PoolObjects
{
    private readonly Queue<WObject> m_Queue = new();
    // The same objects as the queue: a second push of an idle object must not queue it twice.
    private readonly HashSet<WObject> m_Idle = new(ReferenceEqualityComparer.Instance);
    private readonly string? m_PrefabPath;
    private readonly Template? m_PrefabObject;
    private readonly Transform m_Parent;

    public PoolObjects(Transform parent, string? prefabPath, int count)
    {
        m_Parent = parent;
        m_PrefabPath = prefabPath;
        LoadResource(prefabPath, count);
    }

    public PoolObjects(Transform parent, Template prefabObject, int count)
    {
        m_PrefabObject = prefabObject;
        m_Parent = parent;
        LoadResource(prefabObject, count);
    }

    public int IdleCount => m_Queue.Count;

    public void LoadResource(string? path, int count)
    {
        // An empty path leaves the pool empty without logging an error.
        if (string.IsNullOrEmpty(path)) return;
        var template = Resources.LoadTemplate(path);
        if (template == null)
        {
            WDebug.LogError($"no pool template at '{path}'");
            return;
        }
        LoadResource(template, count);
    }

    public void LoadResource(Template prefabObject, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = SceneObject.Instantiate(prefabObject, m_Parent);
            var w = obj.GetComponent<WObject>();
            if (w == null)
            {
                SceneObject.DestroyImmediate(obj);
                WDebug.LogError($"pool template '{prefabObject.Path}' has no scene-object component");
                // The other copies would lack the component too, so the loop ends after one error.
                return;
            }
            w.Hide();
            Enqueue(w);
        }
    }

    public void Push(WObject obj)
    {
        if (m_Idle.Contains(obj)) return;
        obj.Hide();
        obj.CacheTransform.SetParent(m_Parent, true);
        Enqueue(obj);
    }

    /// <summary>The oldest idle instance (one more is made when none is idle), reset under the parent, still hidden.</summary>
    public WObject? Pop(Transform? parent)
    {
        if (m_Queue.Count == 0)
        {
            // The path constructor leaves m_PrefabObject null, so such a pool looks its template
            // up again by path each time it runs dry.
            if (m_PrefabObject != null) LoadResource(m_PrefabObject, 1);
            else LoadResource(m_PrefabPath, 1);
        }
        // Still empty when the template could not be loaded or has no WObject component; the
        // caller then gets null.
        if (!m_Queue.TryDequeue(out var obj)) return null;
        m_Idle.Remove(obj);
        var t = obj.CacheTransform;
        t.SetParent(parent, false);
        // Clears whatever position, scale and rotation the last user left on the instance.
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        return obj;
    }

    public T? Pop<T>(Transform? parent) where T : WObject => Pop(parent) as T;

    /// <summary>
    /// Destroys idle instances only; those popped and not yet pushed back stay with their users.
    /// </summary>
    public void Clear()
    {
        while (m_Queue.TryDequeue(out var obj)) SceneObject.Destroy(obj.CacheGameObject);
        m_Idle.Clear();
    }

    private void Enqueue(WObject obj)
    {
        m_Queue.Enqueue(obj);
        m_Idle.Add(obj);
    }
}
