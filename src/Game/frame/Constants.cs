/*
 * Gathers numbers and names that the game's code shares. Request types are numbered per cloud
 * function, so a type has a meaning only together with its function's name. The kVALUE entries are
 * keys into the VALUE table, not the tuned amounts themselves. The template paths are plain
 * strings that the compiler cannot check. The one method, OneDigit2TwoDigit, pads numbers and uses
 * none of the constants.
 */
using System.Globalization;

namespace Quillmere.Game;

/// <summary>The game's fixed numbers and names: version code, special items, request types, value keys, template paths.</summary>
public static class Constants
{
    /// <summary>This build's version code: checked against the server's essential and review versions and the key of its version entry.</summary>
    public const int kVERSION = 30;
    /// <summary>
    /// An item code, not an amount. It equals kOFFSET_COSTUME_ICON in value only: that number is
    /// added to a code, this one is a code, so the two must not stand in for each other.
    /// </summary>
    public const int kITEM_CASH = 200;
    public const int kITEM_HINT = 201;
    /// <summary>Longest player name in UTF-16 units: what the server stores.</summary>
    public const int kMAX_NAME_LENGTH = 20;
    /// <summary>A costume's icon is the item icon of its code plus this.</summary>
    public const int kOFFSET_COSTUME_ICON = 200;

    /// <summary>Shop index of the advertisement removal; the same number is the item that turns advertisements off.</summary>
    public static readonly int kSHOP_INDEX_AD_REMOVE = 202;
    /// <summary>Server error of a second session elsewhere.</summary>
    public static readonly int kERROR_DUPLICATE_ACCESS = 9000;
    /// <summary>
    /// Static readonly like the two fields above, so it is read at run time and cannot serve as a
    /// case label or a default argument. The const fields can, but their values are copied into the
    /// calling code when that is compiled.
    /// </summary>
    public static readonly int kAPI_REWARD_MORE = 2;
    public static readonly int kAPI_REWARD_FIVE_MORE = 5;

    // Request types, per cloud function ("user", "story", "shop", "mail", "mission", "adshop", "note", "illust").
    public const int kAPI_TYPE_USER_GET_ALL = 1;
    /// <summary>
    /// User types run from 1 to 8 without a gap. The numbers are a contract with the server:
    /// renaming a constant is harmless, while renumbering one makes the same call ask for something
    /// else.
    /// </summary>
    public const int kAPI_TYPE_USER_REVIEW = 2;
    public const int kAPI_TYPE_USER_TUTORIAL_CLEAR = 3;
    public const int kAPI_TYPE_USER_ATTENDANCE_V2 = 4;
    public const int kAPI_TYPE_USER_ACCOUNT_DROP = 5;
    public const int kAPI_TYPE_USER_LOBBY_CHARACTER_EQUIP = 6;
    public const int kAPI_TYPE_USER_COSTUME_EQUIP = 7;
    public const int kAPI_TYPE_USER_LOBBY_ILLUST_EQUIP = 8;

    /// <summary>
    /// The cheat types count from 0, unlike the groups around them, and their 1 equals
    /// kAPI_TYPE_USER_GET_ALL. The number alone therefore does not tell a cheat request from a user
    /// request.
    /// </summary>
    public const int kAPI_TYPE_CHEAT_DROP_ACCOUNT = 0;
    public const int kAPI_TYPE_CHEAT_STORY = 1;

    /// <summary>
    /// Story types start at 2 and run to 13, then go on from 17 to 23. A number absent from this
    /// list is not thereby free; check what the server understands before giving it to a new
    /// request.
    /// </summary>
    public const int kAPI_TYPE_STORY_SEND_GIFT = 2;
    public const int kAPI_TYPE_STORY_SELECT_BUY = 3;
    public const int kAPI_TYPE_STORY_SELECT_REWARD = 4;
    public const int kAPI_TYPE_STORY_START = 5;
    public const int kAPI_TYPE_STORY_INPUT_NAME = 6;
    public const int kAPI_TYPE_STORY_RESET = 7;
    public const int kAPI_TYPE_STORY_USE_HINT = 8;
    public const int kAPI_TYPE_STORY_SKIP = 9;
    public const int kAPI_TYPE_STORY_OBTAIN_EPISODE_REWARD = 10;
    public const int kAPI_TYPE_STORY_PROGRESS_REWARD = 11;
    public const int kAPI_TYPE_STORY_OPTAIN_SCENE_REWARD = 12;
    /// <summary>
    /// A request type of its own beside kAPI_TYPE_STORY_SELECT_BUY, which is 3. The two are not
    /// aliases, so replacing one with the other changes the request.
    /// </summary>
    public const int kAPI_TYPE_STORY_SELECT_BUY_V2 = 13;
    public const int kAPI_TYPE_STORY_SKIP_EPISODE_REWARD = 17;
    public const int kAPI_TYPE_STORY_UNLOCK_SLOT = 18;
    public const int kAPI_TYPE_STORY_RETURN_BRANCH = 19;
    public const int kAPI_TYPE_STORY_BRANCH_DATA_RESET = 20;
    public const int kAPI_TYPE_STORY_JUMPING = 21;
    public const int kAPI_TYPE_STORY_ENDING_BOOST_V2 = 22;
    public const int kAPI_TYPE_STORY_CLEAR_V4 = 23;

    /// <summary>
    /// Numbering starts again at 1 here. Shop purchase, mail open, mission start, ad shop update,
    /// note view and illust reward all have the value 1, so a constant passed with the wrong
    /// function name still compiles and looks like a valid type.
    /// </summary>
    public const int kAPI_TYPE_SHOP_PURCHASE = 1;
    public const int kAPI_TYPE_SHOP_SELL_CLOTHES = 2;
    public const int kAPI_TYPE_SHOP_REWARDED_AD = 3;
    public const int kAPI_TYPE_SHOP_OFFERWALL = 4;

    public const int kAPI_TYPE_MAIL_OPEN = 1;
    /// <summary>
    /// Mail types go from 1 straight to 3; no constant stands for 2.
    /// </summary>
    public const int kAPI_TYPE_MAIL_DELETE = 3;
    public const int kAPI_TYPE_MAIL_OBTAIN_V2 = 4;

    public const int kAPI_TYPE_MISSION_START = 1;
    public const int kAPI_TYPE_MISSION_CHANGE = 2;
    public const int kAPI_TYPE_MISSION_REDUCTION = 3;
    public const int kAPI_TYPE_MISSION_COMPLETE = 4;
    /// <summary>
    /// Separate from kAPI_TYPE_MISSION_CHANGE, which is 2: the free change is a type of its own,
    /// not a flag on the ordinary one.
    /// </summary>
    public const int kAPI_TYPE_MISSION_FREE_CHANGE = 5;
    public const int kAPI_TYPE_MISSION_REWARD = 6;

    /// <summary>
    /// These types belong to the "adshop" function. Purchase is 3 here but 1 in the "shop" group,
    /// so the two purchase constants are not interchangeable.
    /// </summary>
    public const int kAPI_TYPE_AD_SHOP_UPDATE = 1;
    public const int kAPI_TYPE_AD_SHOP_CHANGE = 2;
    public const int kAPI_TYPE_AD_SHOP_PURCHASE = 3;

    public const int kAPI_TYPE_NOTE_VIEW = 1;
    public const int kAPI_TYPE_NOTE_REWARD = 2;

    /// <summary>
    /// The group's single type. A new one needs a number that is unique within its own function
    /// only, so 2 would not clash with kAPI_TYPE_NOTE_REWARD.
    /// </summary>
    public const int kAPI_TYPE_ILLUST_REWARD = 1;

    // Keys of the VALUE table's tunables; a missing row reads as 0.
    public const int kVALUE_MISSION_NEED_TIME = 30005;
    /// <summary>
    /// The price is the number found under this key. Used directly as an amount, the constant would
    /// charge 30010.
    /// </summary>
    public const int kVALUE_MISSION_REDUCTION_PRICE = 30010;
    public const int kVALUE_MISSION_REDUCTION_AD_COOLDOWN = 30009;
    public const int kVALUE_MISSION_CHANGE_PRICE = 30006;
    public const int kVALUE_MISSION_CHANGE_AD_COOLDOWN = 30007;
    public const int kVALUE_MISSION_AD_REWARD_LIMIT = 30022;
    /// <summary>
    /// The keys are grouped by subject and not sorted: this group begins at 30000, after keys up to
    /// 30022. To choose a new key, search the whole list; the highest one in it is 30031, and it is
    /// not on the last line.
    /// </summary>
    public const int kVALUE_DAILY_SHOP_AD_REWARD = 30000;
    public const int kVALUE_DAILY_SHOP_AD_DELAY = 30001;
    public const int kVALUE_DAILY_MAX_SHOP_AD = 30002;
    public const int kVALUE_REVIEW_EPISODE_INDEX = 30013;
    public const int kVALUE_START_AD_IS_EPISODE_INDEX = 30014;
    public const int kVALUE_MAIN_EPISODE_REWARD = 30015;
    /// <summary>
    /// Not the key next to its counterpart kVALUE_MAIN_EPISODE_REWARD, 30015: the two between them,
    /// 30016 and 30017, belong to favour. An ad key cannot be derived by adding 1 to the plain one.
    /// </summary>
    public const int kVALUE_MAIN_EPISODE_REWARD_AD = 30018;
    public const int kVALUE_FAVOR_SMALL = 30016;
    public const int kVALUE_FAVOR_MIDDLE = 30017;
    public const int kVALUE_AD_SHOP_RENEWAL_UPDATE = 30019;
    public const int kVALUE_AD_SHOP_RENEWAL_PRICE = 30020;
    public const int kVALUE_AD_SHOP_RENEWAL_LIMIT = 30021;
    public const int kVALUE_SEND_GIFT_PUBLIC_FREE_LIMIT = 30023;
    public const int kVALUE_EPISODE_STORY_RESET = 30024;
    public const int kVALUE_ENDING_BOOST_CRITERIA = 30025;
    public const int kVALUE_ENDING_BOOST_PRICE_MULTIPLE = 30026;
    public const int kVALUE_RETURN_BRANCH_PRICE = 30029;
    public const int kVALUE_JUMPING_PRICE = 30030;
    public const int kVALUE_BRANCH_SELECT_HINT_PRICE = 30031;
    public const int kVALUE_UNLOCK_ROOM = 30027;
    /// <summary>
    /// The same key as kVALUE_UNLOCK_ROOM, so both names read one row and a change to that row
    /// reaches rooms and gallery alike. Telling them apart takes a second key with its own row. The
    /// two names also cannot both be case labels of one switch.
    /// </summary>
    public const int kVALUE_UNLOCK_GALLERY = 30027;

    // Screen, popup and cell templates in the built-in resources folder.
    public const string kPREFAB_UI_ATTENDANCE = "Prefabs/UI/Attendance/UIAttendance";
    /// <summary>
    /// Paths use forward slashes and carry no file extension. A mistyped or moved path still
    /// compiles and shows up only when the template is requested, so move the resource and its
    /// constant together.
    /// </summary>
    public const string kPREFAB_UI_BUNDLE = "Prefabs/UI/Bundle/UIBundle";
    public const string kPREFAB_UI_COMMON_ASSET_DIRECTION = "Prefabs/UI/Common/UIAssetDirection";
    public const string kPREFAB_UI_COMMON_FADE = "Prefabs/UI/Common/UIFade";
    public const string kPREFAB_UI_COMMON_FAVOR_EFFECT = "Prefabs/UI/Common/UIFavorEffect";
    public const string kPREFAB_UI_COMMON_ITEM_POPUP = "Prefabs/UI/Common/UIItemPopup";
    public const string kPREFAB_UI_COMMON_NETWORK_PROGRESS = "Prefabs/UI/Common/UINetworkProgress";
    public const string kPREFAB_UI_COMMON_PERMISSION_POPUP = "Prefabs/UI/Common/UIPermissionPopup";
    public const string kPREFAB_UI_COMMON_TOAST = "Prefabs/UI/Common/UIToast";
    public const string kPREFAB_UI_COMMON_TOP_BAR = "Prefabs/UI/Common/UITopbar";
    public const string kPREFAB_UI_COMMON_TOUCH_EFFECT = "Prefabs/UI/Common/UITouchEffect";
    public const string kPREFAB_UI_COMMON_TOUCH_IGNORE = "Prefabs/UI/Common/UITouchIgnore";
    public const string kPREFAB_UI_COMMON_EVENT_POPUP = "Prefabs/UI/Common/UIEventPopup";
    public const string kPREFAB_UI_COMMON_AGE_SLOT = "Prefabs/UI/Common/UIAgeSlot";
    public const string kPREFAB_UI_COMMON_SHADOW_CURTAIN = "Prefabs/UI/Common/UIShadowCurtain";
    public const string kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP = "Prefabs/UI/Common/UICurrencySalePopup";
    /// <summary>
    /// Lies under Common, while kPREFAB_UI_FREE_CHARGING_POPUP lies under Popup. Related templates
    /// can sit in different folders, so look up the path instead of inferring it from the
    /// constant's name.
    /// </summary>
    public const string kPREFAB_UI_FREE_CHARGING_SLOT = "Prefabs/UI/Common/UIFreeChargingSlot";
    public const string kPREFAB_UI_DIARY = "Prefabs/UI/Diary/UIDiary";
    public const string kPREFAB_UI_DIARY_SLOT = "Prefabs/UI/Diary/UIDiarySlot";
    public const string kPREFAB_UI_DIARY_ILLUST = "Prefabs/UI/Diary/UIDiaryIllust";
    public const string kPREFAB_UI_DIARY_TAB = "Prefabs/UI/Diary/UIDiaryTab";
    /// <summary>
    /// The note templates share the Diary folder; there is no Note folder among these paths.
    /// </summary>
    public const string kPREFAB_UI_NOTE_SLOT = "Prefabs/UI/Diary/UINoteSlot";
    public const string kPREFAB_UI_NOTE_POPUP = "Prefabs/UI/Diary/UINotePopup";
    public const string kPREFAB_UI_ENDING = "Prefabs/UI/Ending/UIEnding";
    public const string kPREFAB_UI_ENDING_ILLUST = "Prefabs/UI/Ending/UIEndingIllust";
    public const string kPREFAB_UI_LOBBY = "Prefabs/UI/Lobby/UILobby";
    public const string kPREFAB_UI_LOBBY_NAV = "Prefabs/UI/Lobby/UILobbyNav";
    /// <summary>
    /// The file name begins with UIStory although the folder is Lobby, so a search for UILobby
    /// misses it.
    /// </summary>
    public const string kPREFAB_UI_LOBBY_PROGRESS_SPOT = "Prefabs/UI/Lobby/UIStoryProgressSpot";
    public const string kPREFAB_UI_LOBBY_ILLUST = "Prefabs/UI/Lobby/UILobbyIllust";
    public const string kPREFAB_UI_LOBBY_ILLUST_SLOT = "Prefabs/UI/Lobby/UILobbyIllustSlot";
    public const string kPREFAB_UI_MAIL = "Prefabs/UI/Mail/UIMail";
    public const string kPREFAB_UI_MAIL_POPUP = "Prefabs/UI/Mail/UIMailPopup";
    public const string kPREFAB_UI_MAIL_REWARD_SLOT = "Prefabs/UI/Mail/UIMailRewardSlot";
    public const string kPREFAB_UI_MAIL_SLOT = "Prefabs/UI/Mail/UIMailSlot";
    public const string kPREFAB_UI_MAIL_SELECT_POPUP = "Prefabs/UI/Mail/UIMailSelectPopup";
    public const string kPREFAB_UI_POPUP = "Prefabs/UI/Popup/UIPopup";
    public const string kPREFAB_UI_PURCHASE_POPUP = "Prefabs/UI/Popup/UIPurchasePopup";
    public const string kPREFAB_UI_POPUP_CHARACTER = "Prefabs/UI/Popup/UICharacterPopup";
    public const string kPREFAB_UI_POPUP_CUSTOM_BUTTON = "Prefabs/UI/Popup/UICustomButton";
    public const string kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP = "Prefabs/UI/Popup/UIEpisodeRewardPopup";
    public const string kPREFAB_UI_POPUP_INPUT_NAME = "Prefabs/UI/Popup/UIInputName";
    public const string kPREFAB_UI_POPUP_STORY_OBJECT = "Prefabs/UI/Popup/UIStoryObjectPopup";
    /// <summary>
    /// The view chance screen, title and element slot each exist twice under the same file names:
    /// here in Popup, and in Shop as the kPREFAB_UI_VIEW_CHANCE group. Only the folder differs, so
    /// a change to one set leaves the other as it was.
    /// </summary>
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE = "Prefabs/UI/Popup/UIViewChance";
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE_TITLE = "Prefabs/UI/Popup/UIViewChanceTitle";
    public const string kPREFAB_UI_POPUP_VIEW_CHANCE_SLOT = "Prefabs/UI/Popup/UIViewChanceElementSlot";
    public const string kPREFAB_UI_POPUP_PRIVACY = "Prefabs/UI/Popup/UIPrivacyPopup";
    public const string kPREFAB_UI_POPUP_AGE = "Prefabs/UI/Popup/UIAgePopup";
    public const string kPREFAB_UI_BRANCH_CHECK = "Prefabs/UI/Popup/UIBranchCheckPopup";
    public const string kPREFAB_UI_FREE_CHARGING_POPUP = "Prefabs/UI/Popup/UIFreeChargingPopup";
    public const string kPREFAB_UI_CUSTOM_POPUP = "Prefabs/UI/Popup/UICustomPopup";
    public const string kPREFAB_UI_PACKAGE_REWEARD_POPUP = "Prefabs/UI/Popup/UIPackageRewardPopup";
    public const string kPREFAB_UI_MISSION = "Prefabs/UI/Mission/UIMission";
    public const string kPREFAB_UI_MISSION_CHANGE = "Prefabs/UI/Mission/UIMissionChange";
    public const string kPREFAB_UI_MISSION_COMPLETE = "Prefabs/UI/Mission/UIMissionComplete";
    public const string kPREFAB_UI_MISSION_REWARD = "Prefabs/UI/Mission/UIMissionReward";
    public const string kPREFAB_UI_MISSION_EXCHANGE_SLOT = "Prefabs/UI/Mission/UIMissionExchangeSlot";
    public const string kPREFAB_UI_ROOM_GIFT_SLOT = "Prefabs/UI/Room/UIGiftSlot";
    public const string kPREFAB_UI_ROOM = "Prefabs/UI/Room/UIRoom";
    public const string kPREFAB_UI_ROOM_INFO = "Prefabs/UI/Room/UIRoomInfo";
    public const string kPREFAB_UI_ROOM_SLOT = "Prefabs/UI/Room/UIRoomSlot";
    public const string kPREFAB_UI_ROOM_SPECIAL_SELECT = "Prefabs/UI/Room/UISpecialSelect";
    public const string kPREFAB_UI_ROOM_SPECIAL_SELECTOR = "Prefabs/UI/Room/UISpecialSelector";
    /// <summary>
    /// Kept in the Room folder with the gift and room slots, although its name mentions no room.
    /// </summary>
    public const string kPREFAB_UI_MEMORY_SLOT = "Prefabs/UI/Room/UIMemorySlot";
    public const string kPREFAB_UI_SETTING = "Prefabs/UI/Setting/UISetting";
    public const string kPREFAB_UI_SETTING_ACCOUNT_LINK = "Prefabs/UI/Setting/UIAccountLink";
    public const string kPREFAB_UI_SETTING_LANGUAGEPOPUP = "Prefabs/UI/Setting/UILanguagePopup";
    public const string kPREFAB_UI_SETTING_LANGUAGE_SLOT = "Prefabs/UI/Setting/UILanguageSlot";
    public const string kPREFAB_UI_SHOP = "Prefabs/UI/Shop/UIShop";
    public const string kPREFAB_UI_SHOP_ITEM_SLOT = "Prefabs/UI/Shop/UIShopItemSlot";
    public const string kPREFAB_UI_SHOP_PACKAGE_SLOT = "Prefabs/UI/Shop/UIShopPackageSlot";
    public const string kPREFAB_UI_AD_SHOP_SLOT = "Prefabs/UI/Shop/UIAdShopItemSlot";
    /// <summary>
    /// The Shop counterpart of kPREFAB_UI_POPUP_VIEW_CHANCE; the path, not the file name, decides
    /// which template is meant.
    /// </summary>
    public const string kPREFAB_UI_VIEW_CHANCE = "Prefabs/UI/Shop/UIViewChance";
    public const string kPREFAB_UI_VIEW_CHANCE_TITLE = "Prefabs/UI/Shop/UIViewChanceTitle";
    public const string kPREFAB_UI_VIEW_CHANCE_ELEMENT = "Prefabs/UI/Shop/UIViewChanceElementSlot";
    public const string kPREFAB_UI_STORY_ILLUST = "Prefabs/UI/Story/UIIllust";
    public const string kPREFAB_UI_STORY_LOG = "Prefabs/UI/Story/UILog";
    public const string kPREFAB_UI_STORY_LOG_SLOT = "Prefabs/UI/Story/UILogSlot";
    public const string kPREFAB_UI_STORY_BACKGROUND = "Prefabs/UI/Story/UIBackground";
    public const string kPREFAB_UI_STORY_CHARACTER = "Prefabs/UI/Story/UICharacter";
    public const string kPREFAB_UI_STORY_CHARACTER_LAYER = "Prefabs/UI/Story/UICharacterLayer";
    public const string kPREFAB_UI_STORY_SCREEN_EFFECT = "Prefabs/UI/Story/UIScreenEffect";
    public const string kPREFAB_UI_STORY_SCRIPT = "Prefabs/UI/Story/UIScript";
    public const string kPREFAB_UI_STORY_SELECT = "Prefabs/UI/Story/UISelect";
    public const string kPREFAB_UI_STORY_SELECT_TIMER = "Prefabs/UI/Story/UISelectTimer";
    /// <summary>
    /// Option, logo and toast keep "Story" in their file names, while the other templates of this
    /// folder drop it, as UISelect and UILog do. A path therefore cannot be assembled from the
    /// constant's name.
    /// </summary>
    public const string kPREFAB_UI_STORY_OPTION = "Prefabs/UI/Story/UIStoryOption";
    public const string kPREFAB_UI_STORY_LOGO = "Prefabs/UI/Story/UIStoryLogo";
    public const string kPREFAB_UI_STORY_TOAST = "Prefabs/UI/Story/UIStoryToast";
    public const string kPREFAB_UI_STORY_CHATTING = "Prefabs/UI/Story/UIChatting";
    public const string kPREFAB_UI_STORY_DEBUG = "Prefabs/UI/Story/UIDebug";
    public const string kPREFAB_UI_NOTICE = "Prefabs/UI/Notice/UINotice";
    public const string kPREFAB_UI_TITLE = "Prefabs/UI/Title/UITitle";
    public const string kPREFAB_UI_WARDROBE = "Prefabs/UI/Wardrobe/UIWardrobe";
    public const string kPREFAB_UI_WARDROBE_POPUP = "Prefabs/UI/Wardrobe/UIWardrobePopup";
    public const string kPREFAB_UI_WARDROBE_SLOT = "Prefabs/UI/Wardrobe/UIWardrobeSlot";
    public const string kPREFAB_UI_WARDROBE_TAB = "Prefabs/UI/Wardrobe/UIWardrobeTab";
    public const string kPREFAB_UI_TUTORIAL = "Prefabs/UI/Tutorial/UITutorial";
    public const string kPREFAB_UI_CHAPTER = "Prefabs/UI/Chapter/UIChapter";
    public const string kPREFAB_UI_CHAPTER_SLOT = "Prefabs/UI/Chapter/UIChapterSlot";
    public const string kPREFAB_UI_CHAPTER_LINE = "Prefabs/UI/Chapter/UIChapterLine";
    public const string kPREFAB_UI_CHAPTER_REWARD_POPUP = "Prefabs/UI/Chapter/UIChapterRewardPopup";

    /// <summary>Two digits at least: 7 gives "07", 123 stays "123".</summary>
    public static string OneDigit2TwoDigit(int number)
    {
        // The sign goes before the padding: -5 is "-05", not "0-5".
        if (number < 0) return "-" + ((long)number * -1).ToString("D2", CultureInfo.InvariantCulture);
        // Only zero and positive numbers get here: 0 gives "00". The negative branch widens to
        // long before it flips the sign, because the smallest int, -2147483648, has no positive
        // counterpart in an int. The invariant culture keeps the text the same under every device
        // language.
        return number.ToString("D2", CultureInfo.InvariantCulture);
    }
}
