using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Singleton manager carried by a scene object kept across scene loads.</summary>
public abstract class SingletonGameObject<T> : WObject where T : SingletonGameObject<T>, new()
{
    private static T? m_Instance;

    public static T Instance
    {
        get
        {
            if (m_Instance != null && Component.IsAlive(m_Instance)) return m_Instance;
            m_Instance = SceneObject.FindObjectOfType<T>();
            if (m_Instance == null)
            {
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name) { KeepAcrossScenes = true };
                m_Instance = obj.AddComponent<T>();
            }
            return m_Instance;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => m_Instance != null && Component.IsAlive(m_Instance);

    public override void DisposeObject()
    {
        if (m_Instance == this) m_Instance = null;
        SceneObject.DestroyImmediate(CacheGameObject);
    }
}
