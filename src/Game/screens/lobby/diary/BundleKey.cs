namespace Quillmere.Game;

/// <summary>Names from the tables become bundle keys ("Spine/" + name): a name that could climb out of its folder is refused.</summary>
public static class BundleKey
{
    public static bool IsName(string? name) =>
        !string.IsNullOrEmpty(name) && !name.Contains("..", StringComparison.Ordinal) && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;
}
