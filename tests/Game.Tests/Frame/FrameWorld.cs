using Quillmere.Engine;

namespace Quillmere.Game.Tests.Frame;

/// <summary>A headless world with a tagged widget root and the layer stack and pools set up on it.</summary>
internal sealed class FrameWorld : IDisposable
{
    public FrameWorld()
    {
        Host = new HeadlessHost();
        UIRoot = new SceneObject("UIRoot") { Tag = nameof(kTAG.UIRoot) };
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public SceneObject UIRoot { get; }
    public GameManager GM => GameManager.Instance;
    public PoolManager Pools => PoolManager.Instance;

    /// <summary>Registers a template whose root carries a T and, when a depth is given, a panel of that depth.</summary>
    public static string Template<T>(int? panelDepth = 0, string? tag = null) where T : Component, new()
    {
        var path = $"Tests/{typeof(T).Name}/{panelDepth?.ToString() ?? "none"}/{tag}";
        Resources.RegisterTemplate(path, () =>
        {
            var o = new SceneObject(typeof(T).Name);
            if (panelDepth is int d) o.AddComponent<Panel>().Depth = d;
            o.AddComponent<T>();
            return o;
        });
        return path;
    }

    public void Dispose()
    {
        GameManager.Instance.DisposeObject();
        Host.Dispose();
    }
}

/// <summary>A layer that records what reaches it.</summary>
public class TestLayer : WLayer
{
    public readonly List<string> Calls = new();
    public int Escapes;
    public int Disposals;

    public override void OnEscapeEvent() => Escapes++;
    public override void Notify(Enum value) => Calls.Add($"notify {value}");
    public override bool CheckResult(Enum value) => value is Answer.Yes;
    public override void ReceiveObject(Enum value, WObject obj) => Calls.Add($"receive {value} {obj.Name}");

    public override void DisposeObject()
    {
        Disposals++;
        base.DisposeObject();
    }
}

public enum Answer { No, Yes }

public class LayerA : TestLayer { }
public class LayerB : TestLayer { }
public class LayerC : TestLayer { }
public class LayerD : TestLayer { }
public class LayerE : TestLayer { }
public class LayerASub : LayerA { }

/// <summary>A layer that refuses the back key once set up.</summary>
public class RefusingLayer : TestLayer
{
    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
    }
}

/// <summary>A pooled cell: gives itself back in its own DisposeObject.</summary>
public class Cell : WObject
{
    public override void DisposeObject() => PoolManager.Instance.Push<Cell>(this);
}

public class OtherCell : WObject
{
    public override void DisposeObject() => PoolManager.Instance.Push<OtherCell>(this);
}

/// <summary>A scene object without any game component, for templates that yield no layer.</summary>
public class Plain : Behaviour { }
