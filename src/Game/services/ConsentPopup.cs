namespace Quillmere.Game;

/// <summary>The consent form as one of the game's own popups, in the player's language; the back key cannot skip it.</summary>
public static class ConsentPopup
{
    public const int kTEXT_NOTICE = 10100;
    public const int kTEXT_ALLOW = 10101;
    public const int kTEXT_DECLINE = 10102;

    public static void Show(Action<bool> chosen)
    {
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        if (popup == null)
        {
            // Nowhere to ask: nothing personal is allowed.
            chosen(false);
            return;
        }
        popup.MainLocalText(kTEXT_NOTICE);
        popup.LeftButtonLocalSetting(kTEXT_DECLINE, 0, () => chosen(false));
        popup.RightButtonLocalSetting(kTEXT_ALLOW, 1, () => chosen(true));
        popup.DontEscapeEvent(true);
        popup.EscapeEventSetting(null);
        popup.Show();
    }
}
