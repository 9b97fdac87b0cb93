using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The chapter screens' look: the Chapter atlas for their own sprites and the colours they share.</summary>
internal static class ChapterArt
{
    public static readonly Color kNIGHT = Palette.Night;
    public static readonly Color kPAPER = Palette.Paper;
    public static readonly Color kAMBER = Palette.Amber;
    public static readonly Color kINK = Palette.Ink;
    public static readonly Color kMIST = Palette.Mist;

    /// <summary>Shadow colours of spot numbers: chapters 1 to 4, the four routes, the hidden chapter, endings.</summary>
    public static readonly Color[] kSHADOWS =
    [
        Palette.AmberDeep,
        Color.FromRgba(0x2e, 0x5a, 0x6e),
        Color.FromRgba(0x8a, 0x3e, 0x5c),
        Color.FromRgba(0x3e, 0x3a, 0x6e),
        Color.FromRgba(0x7a, 0x6a, 0x2c),
        Palette.Night,
        Color.FromRgba(0x7a, 0x24, 0x2a),
    ];

    public static Atlas? ChapterAtlas =>
        ResourceManager.HasInstance ? ResourceManager.Instance.LoadBundle<Atlas>(kBUNDLE.Atlas, "Atlas/" + SpriteManager.kCHAPTER_ATLAS_NAME, ".asset") : null;

    private static bool IsChapterSprite(string name) =>
        name.StartsWith("chapter_", StringComparison.Ordinal) || name.StartsWith("imagefont_", StringComparison.Ordinal) || name.StartsWith("map_", StringComparison.Ordinal);

    /// <summary>Points every sprite of the tree named from the Chapter atlas at that atlas (once the bundles are loaded).</summary>
    public static void Apply(SceneObject root)
    {
        foreach (var s in root.GetComponentsInChildren<Sprite>(true))
            if (IsChapterSprite(s.SpriteName)) SpriteManager.Instance.UpdateAtlas(s, SpriteManager.kCHAPTER_ATLAS_NAME);
    }

    /// <summary>A sprite of the Chapter atlas, its size set by the template (atlas attached when the screen opens).</summary>
    public static Sprite Child(SceneObject parent, string name, string sprite, float w, float h, int depth, float x = 0, float y = 0, Color? color = null)
    {
        var atlas = ChapterAtlas;
        var s = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            s.SpriteName = sprite;
            if (atlas != null && atlas.HasSprite(sprite)) s.Atlas = atlas;
            s.Width = w; s.Height = h; s.Depth = depth;
            s.Color = color ?? Color.White;
            s.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        });
        return s;
    }

    public static Label Text(SceneObject parent, string name, int size, Color color, int depth, float x = 0, float y = 0)
    {
        return UIWidgets.Child<Label>(parent, name, l =>
        {
            l.FontSize = size; l.Color = color; l.Depth = depth;
            l.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        });
    }

    /// <summary>A label whose text is a bundle text, kept in the current language.</summary>
    public static Label BundleText(SceneObject parent, string name, int code, int size, Color color, int depth, float x = 0, float y = 0)
    {
        var l = Text(parent, name, size, color, depth, x, y);
        var init = l.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = l;
        init.m_TextCode = code;
        init.m_Type = TextInitializer.kTYPE.Bundle;
        return l;
    }

    /// <summary>Dresses a story character slot as a portrait of the character in the costume they wear, with a face.</summary>
    public static void Portrait(UICharacterSlot? slot, int character, int face)
    {
        if (slot == null) return;
        slot.InitializeRevertDirection();
        slot.UpdateCharacterData(new VNCharacterData { CODE = character, FACE = face });
        var worn = DataManager.Instance.GetCostumeCharacterData(character);
        slot.UpdateCostume(character, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
        slot.UpdateFaceTexture();
        slot.CacheGameObject.SetActive(true);
    }

    /// <summary>Makes the object touchable with a click handler.</summary>
    public static Button Touch(SceneObject target, Action onClick)
    {
        WidgetCollider.AddTo(target);
        var b = target.GetComponent<Button>() ?? target.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }
}
