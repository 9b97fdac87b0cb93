using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Small helpers for the template builders.</summary>
internal static class UIWidgets
{
    public static T Child<T>(SceneObject parent, string name, Action<T>? setup = null) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var c = obj.AddComponent<T>();
        // Labels size themselves to their text unless the template says otherwise.
        if (c is Label label) { label.Overflow = LabelOverflow.ResizeFreely; label.FontSize = 28; }
        setup?.Invoke(c);
        return c;
    }

    public static SceneObject Group(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
