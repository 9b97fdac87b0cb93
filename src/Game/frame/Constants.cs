namespace Quillmere.Game;

/// <summary>Fixed numbers and template paths.</summary>
public static class Constants
{
    public const int kVERSION = 30;
    public const int kITEM_CASH = 200;
    public const int kITEM_HINT = 201;

    public static string kPREFAB_UI_BUNDLE = "Prefabs/UI/Bundle/UIBundle";
    public static string kPREFAB_UI_TITLE = "Prefabs/UI/Title/UITitle";
    public static string kPREFAB_UI_POPUP = "Prefabs/UI/Popup/UIPopup";
    public static string kPREFAB_UI_COMMON_TOAST = "Prefabs/UI/Common/UIToast";
    public static string kPREFAB_UI_COMMON_NETWORK_PROGRESS = "Prefabs/UI/Common/UINetworkProgress";
    public static string kPREFAB_UI_COMMON_TOUCH_EFFECT = "Prefabs/UI/Common/UITouchEffect";
    public static string kPREFAB_UI_COMMON_TOUCH_IGNORE = "Prefabs/UI/Common/UITouchIgnore";
    public static string kPREFAB_UI_COMMON_FADE = "Prefabs/UI/Common/UIFade";
    public static string kPREFAB_UI_COMMON_SHADOW_CURTAIN = "Prefabs/UI/Common/UIShadowCurtain";
    public static string kPREFAB_UI_COMMON_PERMISSION_POPUP = "Prefabs/UI/Common/UIPermissionPopup";
    public static string kPREFAB_UI_COMMON_AGE_SLOT = "Prefabs/UI/Common/UIAgeSlot";
    public static string kPREFAB_UI_COMMON_ASSET_DIRECTION = "Prefabs/UI/Common/UIAssetDirection";
    public static string kPREFAB_UI_STORY_CHARACTER = "Prefabs/UI/Story/UICharacter";
}
