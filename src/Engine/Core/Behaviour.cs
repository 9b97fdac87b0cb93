/*
 * Gives components their lifecycle hooks and lets them own coroutines. The hooks are empty
 * virtuals, so a subclass overrides just what it needs. SceneObject.AddComponent attaches the
 * behaviour and registers it with the object's world, if it has one; changes of Enabled and new
 * routines then go through that same world.
 */
using System.Collections;

namespace Quillmere.Engine;

/// <summary>A component with lifecycle hooks, called by the world in frame order.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // SceneObject throws before attachment, so the check comes first; until then, only the
            // flag is stored.
            if (IsAttached && !IsDestroyed) SceneObject.World?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var world = SceneObject.World ?? throw new InvalidOperationException("no world");
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{SceneObject.Name}' is inactive");
            var dead = new Coroutine(this, routine);
            // The caller gets a coroutine that is already done, so a routine yielding on it goes
            // on in a later frame instead of waiting forever.
            dead.Finish();
            return dead;
        }
        return world.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A routine owned by another behaviour is left running. Finish only marks it; the
        // scheduler's Compact drops it from the list.
        if (routine != null && routine.Owner == this) routine.Finish();
    }

    public void StopAllCoroutines() => SceneObject.World?.Coroutines.StopAll(this);

    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
    public static void DestroyImmediate(SceneObject? obj) => SceneObject.DestroyImmediate(obj);
}
