/*
 * Builds the map spot's widget tree once per template and places its digits. BuildTemplate makes
 * one group per row of kFORMATS, each with its own select mark, lock and plate, while the
 * background, number and star are shared by the formats. It fills the lists of UIChapterSlot in
 * the order the drawing code indexes them, so the row order here and the indexes returned by
 * GetChapterSlotFormat must change together. PlaceDigits runs later, from SetActiveSuffix,
 * whenever a cell is filled.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIChapterSlot
{
    /// <summary>
    /// Distance between the tens and units digits; half of it on each side puts them at -15 and 15.
    /// </summary>
    private const float kDIGIT_STEP = 30;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_CHAPTER_SLOT, BuildTemplate);

    // Per format: size of the look, where the kind label, number and star sit.
    private static readonly (float Size, float Kind, float Number, float Star)[] kFORMATS =
    [
        (156, 34, -10, -104),   // a main episode
        (124, 26, -8, -88),     // one of several same-numbered main episodes
        (168, 40, -14, -110),   // a date, an event, a critical scene
        (164, 38, -12, -118),   // an ending
    ];

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIChapterSlot");
        var slot = root.AddComponent<UIChapterSlot>();
        var collider = root.AddComponent<WidgetCollider>();
        // Only a starting size: UpdateBG resizes the collider to the spot's picture.
        collider.Size = new Vector2(150, 150);
        collider.Depth = 30;
        slot.m_Collider = collider;
        root.AddComponent<Button>().Clicked += slot.OnTouchSlot;
        root.AddComponent<ButtonMotion>();
        slot.m_ColorOfShadow.AddRange(ChapterArt.kSHADOWS);

        for (var i = 0; i < kFORMATS.Length; i++)
        {
            var (size, kind, numberY, star) = kFORMATS[i];
            var group = UIWidgets.Group(root, "Format" + i);
            var format = new ChapterSlotFormat
            {
                m_RootOfSlot = group,
                m_StarPosition = new Vector2(0, star),
                m_ImageFontPosition = new Vector2(0, numberY),
            };
            var select = UIWidgets.Group(group, "Select");
            // The depths interleave with the shared widgets: halo 11, background 12, plate 13,
            // digit shadows 14, digits 15, veil 16, pin 17, padlock 18. Moving one can hide
            // another.
            ChapterArt.Child(select, "Halo", "chapter_select", size + 70, size + 70, 11);
            var pin = ChapterArt.Child(select, "Pin", "chapter_here", 58, 74, 17, 0, size / 2 + 34);
            pin.SceneObject.AddComponent<ChapterPinBob>();
            format.m_RootOfSelect = select;
            var lockRoot = UIWidgets.Group(group, "Lock");
            ChapterArt.Child(lockRoot, "Veil", "chapter_lock_veil", size - 8, size - 8, 16, 0, 0, Color.White with { A = 0.6f });
            // A badge on the rim, so the greyed number still reads as which episode waits.
            ChapterArt.Child(lockRoot, "Padlock", "chapter_lock", 44, 54, 18, size * 0.3f, -size * 0.28f);
            format.m_RootOfLock = lockRoot;
            // Endings (format 3) get no kind label; the field stays null and UpdateImageFont skips
            // it.
            if (i != 3) format.m_SpriteOfImageFont = ChapterArt.Child(group, "Kind", "imagefont_episode", 40, 24, 15, 0, kind);
            format.m_SpriteOfShadow = ChapterArt.Child(group, "Plate", "chapter_plate", kDEFAULT_SHADOW_LENGTH, 18, 13, 0, numberY - 34);
            slot.m_ListOfFormat.Add(format);
        }

        slot.m_SpriteOfBG = ChapterArt.Child(root, "BG", kMAIN_CHAPTER_SPRITE_PREFIX + "1", 156, 156, 12);

        var number = UIWidgets.Group(root, "Number");
        slot.m_RootOfImageNumber = number;
        // The order is a contract: SetActiveSuffix toggles indexes 2 and 3, and UpdateImageFont
        // writes the suffix digit to index 3.
        string[] names = ["Tens", "Units", "Dash", "Suffix"];
        for (var k = 0; k < 4; k++)
        {
            var sprite = k == 2 ? "imagefont_dash" : "imagefont_0";
            slot.m_ListOfImageFontShadow.Add(ChapterArt.Child(number, names[k] + "Shadow", sprite, 30, 42, 14, 0, 0));
            slot.m_ListOfImageFont.Add(ChapterArt.Child(number, names[k], sprite, 30, 42, 15, 0, 0, ChapterArt.kINK));
        }

        var starRoot = UIWidgets.Group(root, "Star");
        slot.m_RootOfStar = starRoot;
        ChapterArt.Child(starRoot, "Pill", "chapter_star_plate", 110, 36, 15);
        ChapterArt.Child(starRoot, "Icon", "chapter_star", 26, 26, 16, -34, 1);
        slot.m_LabelOfStar = ChapterArt.Text(starRoot, "Label", 20, ChapterArt.kPAPER, 17, 12, 0);
        return root;
    }

    /// <summary>Two digits in the middle, or the number shifted left to make room for "-k".</summary>
    private void PlaceDigits(bool isSuffix)
    {
        // Without a suffix the last two positions are 0 because SetActiveSuffix has hidden the
        // dash and suffix.
        float[] xs = isSuffix ? [-38, -10, 12, 34] : [-kDIGIT_STEP / 2, kDIGIT_STEP / 2, 0, 0];
        for (var k = 0; k < 4; k++)
        {
            if (k < m_ListOfImageFont.Count) m_ListOfImageFont[k].Transform.LocalPosition = new Vector3(xs[k], 0, 0);
            if (k < m_ListOfImageFontShadow.Count) m_ListOfImageFontShadow[k].Transform.LocalPosition = new Vector3(xs[k] + 1.5f, -2.5f, 0);
        }
    }
}
