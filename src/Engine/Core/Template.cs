namespace Quillmere.Engine;

/// <summary>A screen or object template: a path and the C# builder of its object tree.</summary>
public sealed class Template
{
    public Template(string path, Func<SceneObject> build)
    {
        Path = path;
        Build = build;
    }

    public string Path { get; }
    public Func<SceneObject> Build { get; }

    public override string ToString() => $"Template({Path})";
}
