namespace Quillmere.Game;

/// <summary>The consent form as one of the game's own popups, in the player's language; the back key cannot skip it.</summary>
public static class ConsentPopup
{
    public const int kTEXT_NOTICE = 10100;
    public const int kTEXT_ALLOW = 10101;
    public const int kTEXT_DECLINE = 10102;

    /// <summary>The notice with its first line, the title, in bold.</summary>
    public static string Notice()
    {
        var text = TextManager.Instance.GetLocalText(kTEXT_NOTICE);
        var br = text.IndexOf('\n');
        return br > 0 ? "[b]" + text[..br] + "[/b]" + text[br..] : text;
    }

    public static void Show(Action<bool> chosen)
    {
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        if (popup == null)
        {
            // Nowhere to ask: nothing personal is allowed.
            chosen(false);
            return;
        }
        popup.MainStringText(Notice());
        popup.LeftButtonLocalSetting(kTEXT_DECLINE, 0, () => chosen(false));
        popup.RightButtonLocalSetting(kTEXT_ALLOW, 1, () => chosen(true));
        popup.DontEscapeEvent(true);
        popup.EscapeEventSetting(null);
        popup.Show();
    }
}
