using System.Globalization;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>What the player sees when the desktop cannot open a link: the address, copied for pasting.</summary>
public partial class UtilManager
{
    public const int kTEXT_LINK_NOT_OPENED = 10230;
    public const int kTEXT_MAIL_NOT_OPENED = 10231;
    private const int kTEXT_OK = 1000;

    /// <summary>The address goes to the clipboard and a popup names it. Closing the popup stands for the return
    /// from the browser a resume callback waits for, which would otherwise never come.</summary>
    private void LinkNotOpened(int textCode, string address)
    {
        var callback = m_OpenURLCallback;
        m_OpenURLCallback = null;
        UnsubscribeFocus();
        DeviceServices.Clipboard.Text = address;
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        if (popup == null)
        {
            callback?.Invoke();
            return;
        }
        popup.MainStringText(string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(textCode), address));
        popup.ButtonLocalSetting(kTEXT_OK, 1, null);
        popup.DisposeEventSetting(callback);
        popup.Show();
    }
}
