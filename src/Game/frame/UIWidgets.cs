using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Small helpers for the template builders.</summary>
internal static class UIWidgets
{
    // The palette of the plain frames: dusk blue, paper cream, lamp-light amber.
    public static readonly Color kDIM = Color.FromRgba(0x0e, 0x14, 0x24);
    public static readonly Color kPAPER = Color.FromRgba(0xf4, 0xec, 0xdc);
    public static readonly Color kAMBER = Color.FromRgba(0xf2, 0xb6, 0x5a);
    public static readonly Color kINK = Color.FromRgba(0x2a, 0x30, 0x44);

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
