namespace Quillmere.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public bool IsAttached => _sceneObject != null;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Null-safe alive check for fields that may hold destroyed components.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c.IsAttached && !c.SceneObject.IsDestroyed;
}
