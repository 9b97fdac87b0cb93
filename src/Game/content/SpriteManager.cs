/*
 * Turns game values such as item codes, character indexes and story types into sprite names and
 * texture paths, and applies them to the widget passed in. Sprite methods mostly pick the atlas
 * first, then the name, then the size; a few set only the name and rely on the atlas already on
 * the sprite. Texture methods build a path and load it from a named bundle through
 * ResourceManager. The manager keeps no state of its own beyond constant names, so each result
 * depends on its arguments, the widget and the other managers it asks.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The game's naming rules for atlas sprites and bundle textures.</summary>
public class SpriteManager : SingletonObject<SpriteManager>
{
    public enum kBUTTON { Enable = 0, Disable = 1, Blue = 2, Red = 3, Gray = 4, Gold = 5, Purple = 6 }

    public enum kIMAGE_FONT { Lobby = 0, StoryLogo = 1, Progress = 2 }

    public static readonly string kCOMMON_ATLAST_NAME = "Common32";
    public static readonly string kITEM_ATLAS_NAME = "Item";
    public static readonly string kFACE_CHIP_ATLAS_NAME = "FaceChip";
    public static readonly string kSHOP_ATLAS_NAME = "Shop";
    public static readonly string kDIARY_ATLAS_NAME = "Diary";
    public static readonly string kEMOTION_ATLAS_NAME = "Emotion";
    public static readonly string kCHAPTER_ATLAS_NAME = "Chapter";
    public static readonly string kMISSION_ATLAS_NAME = "Mission";
    public static readonly string kENDING_ATLAS_NAME = "Ending";
    public static readonly string kLOBBY_BUTTON_FONT = "imagefont_{0}";
    public static readonly string kLOBBY_BUTTON_FONT_CHAPTER = "imagefont_chapter_{0}";
    public static readonly string kLOBBY_BUTTON_FONT_TYPE = "imagefont_type_{0}";
    public static readonly string kPROGRESS_BUTTON_FONT = "progress_imagefont_{0}";
    public static readonly string kSTORY_LOGO_FONT = "Episode_Start_Imagefont_{0}";
    public static readonly string kBUTTON_ENABLE = "bt_white";
    public static readonly string kBUTTON_DISABLE = "bt_red";
    public static readonly string kBUTTON_BLUE = "bt_blue";
    public static readonly string kBUTTON_RED = "bt_red";
    public static readonly string kBUTTON_GRAY = "bt_gray";
    public static readonly string kBUTTON_GOLD = "bt_gold";
    public static readonly string kBUTTON_PURPLE = "bt_purple";
    public static readonly string kSPRITE_LOG_PLAYER = "log_box_1";
    public static readonly string kSPRITE_LOG_OTHER = "log_box_2";
    public static readonly string kSPRITE_ROOM_FACE = "MAP_FACE_";
    public static readonly string kSPRITE_DIARY_TAB = "DIARY_TAB_{0}_{1}";
    public static readonly string kSPRITE_DIARY_PROFILE = "DIARY_PROFILE_{0}";
    public static readonly string kSPRITE_ENDING_SLOT = "ENDING_";
    public static readonly string kSPRITE_OPEN = "_OPEN";
    public static readonly string kSPRITE_CLOSE = "_CLOSE";
    public static readonly string kSPRITE_EMOTION = "Emotion{0}_{1}";
    public const string kSPRITE_CHECK_O = "icon_able";
    public const string kSPRITE_CHECK_X = "icon_disable";
    public const string kSPRITE_MISSION_CHARACTER = "Mission{0}_{1}";
    public static readonly string kTEXTURE_HIDDEN_ILLUST = "Textures/Illust/DIARY_normal_{0}";
    public static readonly string kTEXTURE_ILLUST = "Textures/Illust/{0}";
    public static readonly string kTEXTURE_CHARACTER_BODY = "Textures/Character/Char_{0}/body_{1}";
    public static readonly string kTEXTURE_BG = "Textures/BG/{0}";
    public static readonly string kTEXTURE_LOBBY = "Textures/Lobby/{0}";

    /// <summary>
    /// The invariant culture keeps numbers inside asset names the same whatever the device's
    /// language.
    /// </summary>
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // ---- atlases and sizes ----

    public void UpdateAtlas(Sprite sprite, string atlasName)
    {
        // Compares the name of the atlas texture, not of the atlas, to avoid loading again. An
        // atlas asset therefore has to carry a texture named like itself, or each call goes back
        // to the bundle. A failed load leaves the sprite with a null atlas, and the next call
        // tries again.
        if (sprite.Atlas != null && sprite.Atlas.Texture.Name == atlasName) return;
        sprite.Atlas = ResourceManager.Instance.LoadBundle<Atlas>(kBUNDLE.Atlas, "Atlas/" + atlasName, ".asset");
    }

    /// <summary>
    /// Passes the same limit for both sides and writes the fitted size back, with fractions cut off
    /// by the casts.
    /// </summary>
    public void UpdateMaxSize(Widget widget, int size)
    {
        var fit = UtilManager.Instance.FixedToMaxSize(size, size, (int)widget.Width, (int)widget.Height);
        widget.Width = (int)fit.X;
        widget.Height = (int)fit.Y;
    }

    /// <summary>
    /// Ends with the width exactly at size and the height scaled by the same ratio, so the height
    /// may go past size. If the first fit gives 50 by 100 and size is 100, the height becomes 100 *
    /// 100 / 50 = 200 and the width 100.
    /// </summary>
    public void UpdateMaxHorizontalSize(Widget widget, int size)
    {
        UpdateMaxSize(widget, size);
        // Guards the division below; a widget without width keeps what the first fit gave it.
        if (widget.Width <= 0) return;
        // Has to be worked out before the width is overwritten, since it needs the old ratio.
        var h = (int)(widget.Height * size / widget.Width);
        widget.Width = size;
        widget.Height = h;
    }

    // ---- sprites ----

    public void UpdateCommon(Sprite sprite, string spriteName, bool isMakePixelPerfect = true, int size = 0)
    {
        UpdateAtlas(sprite, kCOMMON_ATLAST_NAME);
        sprite.SpriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
        // Zero means no limit. The limit comes after MakePixelPerfect so that it has the last word
        // on the size.
        if (size != 0) UpdateMaxSize(sprite, size);
    }

    public void UpdateCheckIcon(Sprite sprite, bool isCheckIcon, int size = 0)
    {
        UpdateAtlas(sprite, kCOMMON_ATLAST_NAME);
        sprite.SpriteName = isCheckIcon ? kSPRITE_CHECK_O : kSPRITE_CHECK_X;
        // Unlike in UpdateCommon, a size of zero also skips MakePixelPerfect, so the icon keeps
        // the size its layout gave it.
        if (size == 0) return;
        sprite.MakePixelPerfect();
        UpdateMaxSize(sprite, size);
    }

    /// <summary>
    /// Item sprites are named by their plain decimal code, so 1203 selects "1203".
    /// </summary>
    public void UpdateItem(Sprite sprite, int itemCode, bool isMakePixelPerfect = true, int size = 0) =>
        UpdateItem(sprite, itemCode.ToString(CultureInfo.InvariantCulture), isMakePixelPerfect, size);

    public void UpdateItem(Sprite sprite, string spriteName, bool isMakePixelPerfect = true, int size = 0)
    {
        UpdateAtlas(sprite, kITEM_ATLAS_NAME);
        sprite.SpriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
        if (size != 0) UpdateMaxSize(sprite, size);
    }

    public void UpdateFaceChip(Sprite sprite, int characterIndex)
    {
        UpdateAtlas(sprite, kFACE_CHIP_ATLAS_NAME);
        sprite.SpriteName = characterIndex.ToString(CultureInfo.InvariantCulture);
        sprite.MakePixelPerfect();
    }

    /// <summary>
    /// A localized shop atlas is the base name, an underscore and the current language; the
    /// language is read on each call, so a switch shows only once the sprite is updated again.
    /// </summary>
    private static string ShopAtlas(bool isLocalization) =>
        isLocalization ? F("{0}_{1}", kSHOP_ATLAS_NAME, LocalizationSettings.Instance.GetCurrentLanguage()) : kSHOP_ATLAS_NAME;

    public void UpdateShopIcon(Sprite sprite, int index, bool isLocalization)
    {
        UpdateAtlas(sprite, ShopAtlas(isLocalization));
        sprite.SpriteName = index.ToString(CultureInfo.InvariantCulture);
        sprite.MakePixelPerfect();
    }

    public void UpdateShopSprite(Sprite sprite, string spriteName, bool isLocalization, bool isMakePixelPerfect)
    {
        UpdateAtlas(sprite, ShopAtlas(isLocalization));
        sprite.SpriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
    }

    /// <summary>
    /// Always uses the localized shop atlas; index 3 selects "Lobby_3".
    /// </summary>
    public void UpdateLobbyPackageIcon(Sprite sprite, int index)
    {
        UpdateAtlas(sprite, ShopAtlas(true));
        sprite.SpriteName = "Lobby_" + index.ToString(CultureInfo.InvariantCulture);
        sprite.MakePixelPerfect();
    }

    /// <summary>
    /// Leaves the size alone, unlike UpdateDiaryThumbnail, which works on the same atlas.
    /// </summary>
    public void UpdateDiary(Sprite sprite, string spriteName)
    {
        UpdateAtlas(sprite, kDIARY_ATLAS_NAME);
        sprite.SpriteName = spriteName;
    }

    public void UpdateDiaryThumbnail(Sprite sprite, int characterIndex)
    {
        UpdateAtlas(sprite, kDIARY_ATLAS_NAME);
        sprite.SpriteName = F(kSPRITE_DIARY_PROFILE, characterIndex);
        sprite.MakePixelPerfect();
    }

    /// <summary>
    /// Does not touch the atlas, so the sprite must already hold the one with the tab names. The
    /// index is padded to two digits before it enters the template: index 3, active, gives
    /// "DIARY_TAB_03_ON".
    /// </summary>
    public void UpdateDiaryTab(Sprite sprite, int characterIndex, bool isActive)
    {
        sprite.SpriteName = F(kSPRITE_DIARY_TAB, characterIndex.ToString("00", CultureInfo.InvariantCulture), isActive ? "ON" : "OFF");
        sprite.MakePixelPerfect();
    }

    public void UpdateChapter(Sprite sprite, string spriteName, bool isMakePixelPerfect)
    {
        UpdateAtlas(sprite, kCHAPTER_ATLAS_NAME);
        sprite.SpriteName = spriteName;
        if (isMakePixelPerfect) sprite.MakePixelPerfect();
    }

    /// <summary>
    /// Spreads one character over several sprites whose name parts count from 1, while the array
    /// counts from 0. Character 2 with three sprites gives "Mission2_1" to "Mission2_3"; the
    /// array's order therefore decides which part lands where.
    /// </summary>
    public void UpdateMissionCharacter(Sprite[] sprites, int characterIndex, bool isMakePixelPerfect)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            UpdateAtlas(sprites[i], kMISSION_ATLAS_NAME);
            sprites[i].SpriteName = F(kSPRITE_MISSION_CHARACTER, characterIndex, i + 1);
            if (isMakePixelPerfect) sprites[i].MakePixelPerfect();
        }
    }

    public void UpdateEmotion(Sprite[] sprites, int emotion)
    {
        // The story player's resource switch stays on bundles, so the atlas comes from there.
        for (var i = 0; i < sprites.Length; i++)
        {
            UpdateAtlas(sprites[i], kEMOTION_ATLAS_NAME);
            // Parts count from 1 here too: emotion 4 starts with "Emotion4_1".
            sprites[i].SpriteName = F(kSPRITE_EMOTION, emotion, i + 1);
            sprites[i].MakePixelPerfect();
        }
    }

    /// <summary>
    /// Code 5 gives "ENDING_5_OPEN" when unlocked and "ENDING_5_CLOSE" otherwise; the size is not
    /// changed.
    /// </summary>
    public void UpdateEnding(Sprite sprite, int characterCode, bool isUnlock)
    {
        UpdateAtlas(sprite, kENDING_ATLAS_NAME);
        sprite.SpriteName = kSPRITE_ENDING_SLOT + characterCode.ToString(CultureInfo.InvariantCulture) + (isUnlock ? kSPRITE_OPEN : kSPRITE_CLOSE);
    }

    /// <summary>
    /// Changes only the name, so the atlas must already be set; code 7 gives "MAP_FACE_7".
    /// </summary>
    public void UpdateRoomFace(Sprite sprite, int characterCode) =>
        sprite.SpriteName = kSPRITE_ROOM_FACE + characterCode.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Name code 0 gets the other speaker's box, and every nonzero code, negative ones included,
    /// gets the player's.
    /// </summary>
    public void UpdateScriptLog(Sprite sprite, int nameCode) =>
        sprite.SpriteName = nameCode == 0 ? kSPRITE_LOG_OTHER : kSPRITE_LOG_PLAYER;

    /// <summary>
    /// Works within the sprite's present atlas. A value outside the enum keeps the present name but
    /// is still resized. Disable and Red lead to the same sprite name, so the name alone does not
    /// reveal which was asked for.
    /// </summary>
    public void UpdateButton(Sprite sprite, kBUTTON button)
    {
        var name = button switch
        {
            kBUTTON.Enable => kBUTTON_ENABLE,
            kBUTTON.Disable => kBUTTON_DISABLE,
            kBUTTON.Blue => kBUTTON_BLUE,
            kBUTTON.Red => kBUTTON_RED,
            kBUTTON.Gray => kBUTTON_GRAY,
            kBUTTON.Gold => kBUTTON_GOLD,
            kBUTTON.Purple => kBUTTON_PURPLE,
            _ => sprite.SpriteName,
        };
        sprite.SpriteName = name;
        sprite.MakePixelPerfect();
    }

    public void UpdateCriticalResult(Sprite sprite, int index)
    {
        var data = StoryManager.Instance.GetDirectionData(index);
        var current = data?.SCENE_NUMBER.CURRENT;
        // The flag stands for a whole scene: all critical entries with the same current scene
        // number are judged together, not just the index passed in.
        var group = StoryManager.Instance.GetDirectionDatas(DirectionData.kTYPE.Critical, true)
            .FindAll(d => d.SCENE_NUMBER.CURRENT == current);
        var dm = DataManager.Instance;
        // No cleared entry, or an empty group, gives "flag_what". Once one entry is cleared, a
        // success anywhere in the group gives "flag_check", otherwise "flag_x". With two entries,
        // one cleared and neither successful, the result is "flag_x".
        if (!group.Exists(d => dm.IsClearStory(d.INDEX))) sprite.SpriteName = "flag_what";
        else sprite.SpriteName = group.Exists(d => dm.IsSuccessCritical(d.INDEX)) ? "flag_check" : "flag_x";
        sprite.MakePixelPerfect();
    }

    // ---- image fonts ----

    public void UpdateImageFont(DirectionData data, Sprite sprite)
    {
        // Story types without a case keep the sprite's present name but still go through
        // MakePixelPerfect.
        switch (data.TYPE)
        {
            case DirectionData.kTYPE.Special:
            case DirectionData.kTYPE.Event:
            case DirectionData.kTYPE.EndingSelect:
                // The number in the name is the enum's own value, so renumbering kTYPE would
                // change which sprite is picked.
                sprite.SpriteName = F(kLOBBY_BUTTON_FONT_TYPE, (int)data.TYPE);
                break;
            case DirectionData.kTYPE.Prologue:
            case DirectionData.kTYPE.Main:
                sprite.SpriteName = F(kLOBBY_BUTTON_FONT, "episode");
                break;
            case DirectionData.kTYPE.Hidden:
            case DirectionData.kTYPE.CharacterEnding:
                sprite.SpriteName = F(kLOBBY_BUTTON_FONT_CHAPTER, data.CHAPTER);
                break;
        }
        sprite.MakePixelPerfect();
    }

    /// <summary>
    /// The shadow is a second sprite with the same name, and both are resized so that they stay
    /// matched.
    /// </summary>
    public void UpdateImageFont(int number, Sprite sprite, Sprite shadow)
    {
        sprite.SpriteName = F(kLOBBY_BUTTON_FONT, number);
        shadow.SpriteName = F(kLOBBY_BUTTON_FONT, number);
        sprite.MakePixelPerfect();
        shadow.MakePixelPerfect();
    }

    public void UpdateImageFont(int number, Sprite[] sprites, kIMAGE_FONT location)
    {
        var format = location switch
        {
            kIMAGE_FONT.Lobby => kLOBBY_BUTTON_FONT,
            kIMAGE_FONT.StoryLogo => kSTORY_LOGO_FONT,
            kIMAGE_FONT.Progress => kPROGRESS_BUTTON_FONT,
            _ => null,
        };
        // Splits into tens and ones: 37 gives 3 and 7, and 5 gives 0 and 5 with a leading zero.
        // Only 0 to 99 yields single digits; 120 would give 12 and 0.
        int[] digits = [number / 10, number % 10];
        // Sprites past the second are left untouched, and a shorter array shows only the tens.
        for (var i = 0; i < sprites.Length && i < 2; i++)
        {
            // A location without a format clears the name instead of keeping the old digit.
            sprites[i].SpriteName = format == null ? "" : F(format, digits[i]);
            sprites[i].MakePixelPerfect();
        }
    }

    public void UpdateImageFont(int number, List<Sprite> sprites, List<Sprite> shadows)
    {
        int[] digits = [number / 10, number % 10];
        // Both lists need at least two sprites, as there is no length check like the array
        // version's.
        for (var i = 0; i < 2; i++)
        {
            sprites[i].SpriteName = F(kLOBBY_BUTTON_FONT, digits[i]);
            shadows[i].SpriteName = F(kLOBBY_BUTTON_FONT, digits[i]);
            sprites[i].MakePixelPerfect();
            shadows[i].MakePixelPerfect();
        }
    }

    // ---- textures ----

    private static Texture2D? Load(kBUNDLE bundle, string path) => ResourceManager.Instance.LoadBundle<Texture2D>(bundle, path, ".png");

    /// <summary>
    /// A failed load assigns null, so the previous picture does not stay on the widget.
    /// </summary>
    public void UpdateTexture(TextureWidget texture, kBUNDLE bundle, string path, bool isMakePixelPerfect)
    {
        texture.Texture = Load(bundle, path);
        if (isMakePixelPerfect) texture.MakePixelPerfect();
    }

    public void UpdateTextureBG(TextureWidget texture, string imageName)
    {
        texture.Texture = Load(kBUNDLE.BG, F(kTEXTURE_BG, imageName));
        texture.MakePixelPerfect();
    }

    public void UpdateTextureBG(TextureWidget texture, string imageName, bool isLobby)
    {
        // The second load runs only if the first finds nothing, and isLobby merely chooses which
        // fallback picture that is.
        texture.Texture = Load(kBUNDLE.BG, F(kTEXTURE_BG, imageName))
            ?? Load(kBUNDLE.Lobby, F(kTEXTURE_LOBBY, isLobby ? "Lobby_BG" : "Wardrobe"));
        texture.MakePixelPerfect();
    }

    /// <summary>
    /// The image name counts only while isEnable is true.
    /// </summary>
    public void UpdateMissionMap(TextureWidget texture, bool isEnable, string imageName)
    {
        texture.Texture = Load(kBUNDLE.BG, F(kTEXTURE_BG, isEnable ? imageName : ""));
        texture.MakePixelPerfect();
    }

    public void UpdateCharacterBody(TextureWidget texture, int characterIndex, int costumeIndex)
    {
        // The costume index doubles as an item code. An item of type Object has no body picture of
        // its own here, so character 2 falls back to "Char_2/body_0"; an item that is not found
        // keeps its index.
        if (TableManager.Instance.GetItemData(costumeIndex) is { ITEM_TYPE: ItemData.kTYPE.Object }) costumeIndex = 0;
        texture.Texture = Load(kBUNDLE.Character, F(kTEXTURE_CHARACTER_BODY, characterIndex, costumeIndex));
        texture.MakePixelPerfect();
    }

    /// <summary>
    /// Takes the full path below the bundle root, not just a picture name.
    /// </summary>
    public void UpdateIllustTextureComplete(TextureWidget texture, string path, bool isMakePixelPerfect)
    {
        texture.Texture = Load(kBUNDLE.Illust, path);
        if (isMakePixelPerfect) texture.MakePixelPerfect();
        // Undoes any turn left on a widget that is being reused for another picture.
        texture.Transform.LocalRotation = Quaternion.Identity;
    }

    public void UpdateIllustTexture(TextureWidget texture, string illustName, bool isMakePixelPerfect, bool isFixedScreenY)
    {
        // Without a name the widget keeps its present picture, size and rotation.
        if (string.IsNullOrEmpty(illustName)) return;
        UpdateIllustTextureComplete(texture, F(kTEXTURE_ILLUST, illustName), isMakePixelPerfect);
        // Runs after the load and its optional resize, so the screen limit applies to the new
        // picture's size.
        if (isFixedScreenY) UpdateMaxSize(texture, (int)UtilManager.Instance.ScreenMaxSize.Y);
    }

    public void UpdateIllustTexture(TextureWidget texture, ReplayData? data)
    {
        if (data == null) return;
        texture.Texture = Load(kBUNDLE.Illust, F(kTEXTURE_ILLUST, data.IMAGE_NAME));
        texture.MakePixelPerfect();
        texture.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Resets the rotation but does not call MakePixelPerfect, so a background keeps the area its
    /// layout gave it.
    /// </summary>
    public void UpdateIllustBGTexture(TextureWidget texture, ReplayData? data)
    {
        if (data == null) return;
        texture.Transform.LocalRotation = Quaternion.Identity;
        texture.Texture = Load(kBUNDLE.Illust, F(kTEXTURE_ILLUST, data.IMAGE_NAME));
    }

    /// <summary>
    /// The clear state picks between "DIARY_normal_OPEN" and "DIARY_normal_CLOSE".
    /// </summary>
    public void UpdateDiaryHiddenIllust(TextureWidget texture, bool isClear)
    {
        texture.Texture = Load(kBUNDLE.Illust, F(kTEXTURE_HIDDEN_ILLUST, isClear ? "OPEN" : "CLOSE"));
        texture.MakePixelPerfect();
        texture.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Swaps only the picture; size and rotation remain the caller's business.
    /// </summary>
    public void UpdateNoteTexture(TextureWidget texture, string textureName) =>
        texture.Texture = Load(kBUNDLE.Illust, F(kTEXTURE_ILLUST, textureName));
}
