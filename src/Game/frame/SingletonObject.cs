namespace Quillmere.Game;

/// <summary>Plain singleton: created on first access and kept for the life of the process.</summary>
public class SingletonObject<T> where T : class, new()
{
    private static T? m_Instance;

    public static T Instance => m_Instance ??= new T();
}
