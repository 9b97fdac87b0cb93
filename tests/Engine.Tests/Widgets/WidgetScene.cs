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

    /// <summary>Every quad of the last frame in draw order: screen bounds, the colour of its first corner, its corners' alphas.</summary>
    public List<(RectF rect, byte r, byte g, byte b, byte[] alphas, MeshCommand mesh)> Quads()
    {
        var list = new List<(RectF, byte, byte, byte, byte[], MeshCommand)>();
        foreach (var m in Meshes)
            for (var i = 0; i < m.QuadCount; i++)
            {
                var v = m.Vertices.Span.Slice(i * 4, 4);
                list.Add((m.QuadBounds(i), v[0].R, v[0].G, v[0].B, new[] { v[0].A, v[1].A, v[2].A, v[3].A }, m));
            }
        return list;
    }

    /// <summary>Quads whose colour's red channel is <paramref name="red"/> (tests tag sprites by colour).</summary>
    public List<RectF> QuadsOf(byte red) => Quads().Where(q => q.r == red).Select(q => q.rect).ToList();

    public static Color Tag(byte red) => Color.FromRgba(red, 10, 20);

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
