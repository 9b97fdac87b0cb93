using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

/// <summary>A headless world with a widget root, and small builders for widget trees.</summary>
public sealed class WidgetScene : IDisposable
{
    public WidgetScene()
    {
        Host = new HeadlessHost();
        Root = WidgetRoot.Create();
    }

    public HeadlessHost Host { get; }
    public WidgetRoot Root { get; }

    public SceneObject Obj(string name, Transform? parent = null, float x = 0, float y = 0)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent ?? Root.Transform, false);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public Panel Panel(string name, int depth, Transform? parent = null)
    {
        var p = Obj(name, parent).AddComponent<Panel>();
        p.Depth = depth;
        return p;
    }

    public Sprite Block(string name, Transform parent, float x, float y, float w, float h, int depth = 0, bool collider = false)
    {
        var o = Obj(name, parent, x, y);
        var s = o.AddComponent<Sprite>();
        s.Width = w; s.Height = h; s.Depth = depth;
        if (collider) o.AddComponent<WidgetCollider>();
        return s;
    }

    /// <summary>Design-screen point of a root-space point (centre origin, y up).</summary>
    public static Vector2 Screen(float x, float y) => new(360 + x, 640 - y);

    public IEnumerable<MeshCommand> Meshes => Host.Renderer.LastFrame.OfType<MeshCommand>();

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the touch notifications its object gets.</summary>
public sealed class TouchLog : Behaviour, IPointerHandler
{
    public readonly List<string> Events = new();
    public void OnPress(bool pressed) => Events.Add(pressed ? "press" : "release");
    public void OnClick() => Events.Add("click");
    public void OnDragOut() => Events.Add("out");
    public void OnDragOver() => Events.Add("over");
    public int Clicks => Events.Count(e => e == "click");
}
