using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The settings screen (least form until the settings screens land): account deletion.</summary>
public partial class UISetting : WLayer
{
    public const int kTEXT_DROP_QUESTION = 8106;
    public const int kTEXT_DROP_FAILED = 8105;

    public void OnTouchAccountDrop() =>
        PopupManager.Instance.ShowLocalDestructivePopup(kTEXT_DROP_QUESTION, AccountDrop, null);

    /// <summary>Signs out and starts afresh only once the server has deleted the account; otherwise the
    /// account stays and the player is told.</summary>
    public void AccountDrop() => NetworkManager.Instance.ReqAccountDrop(deleted =>
    {
        if (!deleted)
        {
            PopupManager.Instance.ShowLocalPopup(kTEXT_DROP_FAILED, false, null);
            return;
        }
        BackendManager.Instance.SignOut();
        ActiveUserTracker.Instance.DisposeObject();
        var settings = DataManager.Instance.m_SettingData;
        settings.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        DataManager.Instance.SaveSettingData();
        UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization)?.ReStart();
    });

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UISetting>();
    }
}
