/*
 * Sends a link request to the backend when a provider is touched and acts on the answer from a
 * coroutine. The callback stores the outcome in m_IsSuccess, then AccountLinkCallback waits
 * briefly and hands over to OnLinkResult. Success saves the login type, closes the popup and
 * notifies the settings screen.
 */
using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Links the signed-in guest account to the platform games account or the social account, so the
/// progress survives a new device.</summary>
public partial class UIAccountLink : WLayer
{
    public const int kTEXT_ACCOUNT_LINK_FAIL = 8329;

    public Grid? m_Grid;
    public SceneObject? m_RootOfGoogle;
    public bool m_IsSuccess;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        m_RootOfGoogle?.SetActive(true);
        // Runs after the Google row is switched on, so the layout counts it.
        m_Grid?.Reposition();
    }

    public void OnTouchGoogle()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        BackendManager.Instance.LinkWithGoogle(success =>
        {
            // Must be stored before the coroutine starts, because OnLinkResult reads the field and
            // gets only the login type as an argument.
            m_IsSuccess = success;
            StartCoroutine(AccountLinkCallback(SettingData.kLOGIN_TYPE.Google));
        });
    }

    public void OnTouchFacebook()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        BackendManager.Instance.LinkWithFacebook(success =>
        {
            m_IsSuccess = success;
            StartCoroutine(AccountLinkCallback(SettingData.kLOGIN_TYPE.Facebook));
        });
    }

    /// <summary>Acts on the result a frame later, in the frame loop.</summary>
    public IEnumerator AccountLinkCallback(SettingData.kLOGIN_TYPE loginType)
    {
        // Waits at least one frame, and until as much time has passed as the starting frame took.
        // With 0.016 at the start and frames of 0.010, it takes two.
        var wait = Time.DeltaTime;
        var elapsed = 0f;
        do
        {
            yield return null;
            elapsed += Time.DeltaTime;
        } while (elapsed < wait);
        OnLinkResult(loginType);
    }

    public void OnLinkResult(SettingData.kLOGIN_TYPE loginType)
    {
        // On failure nothing is saved and the popup stays open, so the player can try again.
        if (!m_IsSuccess)
        {
            PopupManager.Instance.ShowLocalPopup(kTEXT_ACCOUNT_LINK_FAIL, false, null);
            return;
        }
        SaveLoginType(loginType);
        GameManager.Instance.Pop<UIAccountLink>();
        // Comes after the save, so the settings screen can read the new login type when it
        // refreshes.
        GameManager.Instance.Notify<UISetting>(UISetting.kNOTIFY.UpdateAccountLink);
    }

    public void SaveLoginType(SettingData.kLOGIN_TYPE loginType)
    {
        DataManager.Instance.m_SettingData.LOGIN_TYPE = loginType;
        DataManager.Instance.SaveSettingData();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Pop<UIAccountLink>();
    }
}
