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

    private static Atlas? s_BuiltInCommon;
    private static string? s_BuiltInCommonFile;

    /// <summary>
    /// The common atlas the content build ships as a built-in resource, so screens shown
    /// before the download (popups, the title) can draw framed; null when it is not there.
    /// </summary>
    public static Atlas? BuiltInCommonAtlas
    {
        get
        {
            var png = Resources.FindFile("Atlas/" + SpriteManager.kCOMMON_ATLAST_NAME, ".png");
            var table = Resources.FindFile("Atlas/" + SpriteManager.kCOMMON_ATLAST_NAME, ".asset");
            if (png == null || table == null) return null;
            if (s_BuiltInCommon != null && s_BuiltInCommonFile == png) return s_BuiltInCommon;
            s_BuiltInCommon = Atlas.Load(SpriteManager.kCOMMON_ATLAST_NAME, File.ReadAllBytes(png), File.ReadAllText(table));
            s_BuiltInCommonFile = png;
            return s_BuiltInCommon;
        }
    }

    /// <summary>
    /// Names a common-atlas sprite, sliced when it has borders. With the built-in atlas the
    /// sprite draws untinted; without it, it keeps the plain fallback colour.
    /// </summary>
    public static void Art(Sprite sprite, string spriteName, Color fallback, bool sliced = true)
    {
        var atlas = BuiltInCommonAtlas;
        sprite.SpriteName = spriteName;
        if (sliced) sprite.Type = SpriteType.Sliced;
        if (atlas != null && atlas.HasSprite(spriteName))
        {
            sprite.Atlas = atlas;
            sprite.Color = Color.White with { A = fallback.A };
        }
        else sprite.Color = fallback;
    }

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
