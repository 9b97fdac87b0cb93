using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The notice about the permissions the game asks for; a touch acknowledges it for good.</summary>
public partial class UIPermissionPopup : WLayer
{
    public void OnTouch()
    {
        DataManager.Instance.m_SettingData.IS_CHECK_PERMISSION = true;
        DataManager.Instance.SaveSettingData();
        GameManager.Instance.Pop<UIPermissionPopup>();
    }
}
