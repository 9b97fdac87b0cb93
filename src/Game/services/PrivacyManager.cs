/*
 * Passes the consent check to the installed strategy, which calls back into this class to ask the
 * consent SDK and to save the answer. Answers collect in one list, and saving reduces that list to
 * a single personal-ads flag. SDK callbacks are posted to a queue and handled when Update drains
 * it. Initialization must run first: with no strategy set, CheckPrivacyConsent returns without
 * invoking its callback.
 */
using Quillmere.Sdk.Consent;

namespace Quillmere.Game;

/// <summary>
/// Runs the consent check once per launch and keeps its outcome in the settings record. A check that
/// fails, or a form that cannot be shown, counts as no consent.
/// </summary>
public class PrivacyManager : SingletonGameObject<PrivacyManager>
{
    public const int kAPP_TRACKING_AUTHORIZED = 3;

    public bool m_IsTestModeOfGDPR;
    public List<string> m_ListOfTestID = new();
    public List<bool> m_ListOfIsPersonalAd = new() { true };
    public IPrivacyStrategy? m_PrivacyStrategy;

    private readonly MainThreadQueue m_MainThread = new();

    private static ConsentService Sdk => ConsentService.Instance;

    public void Initialization() => m_PrivacyStrategy = new PrivacyAndroid();

    public void CheckPrivacyConsent(Action callback) => m_PrivacyStrategy?.CheckPrivacyPolicy(callback);

    public void SetPrivacyConsent() => m_PrivacyStrategy?.SetPrivacyConsent();

    public void CheckConsentInfo(Action callback)
    {
        Sdk.RequestConsentInfoUpdate(GetConsentRequest(), error => m_MainThread.Post(() =>
        {
            if (error != null)
            {
                // The form step is skipped, yet the callback still runs so that the caller's flow
                // is not left hanging.
                AddPersonalAd(false);
                callback();
                return;
            }
            Sdk.LoadAndShowConsentFormIfRequired(formError => m_MainThread.Post(() =>
            {
                AddPersonalAd(formError == null && Sdk.CanRequestAds());
                callback();
            }));
        }));
    }

    public ConsentRequestParameters GetConsentRequest()
    {
        if (!m_IsTestModeOfGDPR) return new ConsentRequestParameters();
        Sdk.Reset();
        return new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.Eea,
                TestDeviceHashedIds = new List<string>(m_ListOfTestID),
            },
        };
    }

    public void AddPersonalAd(bool isPersonalAd) => m_ListOfIsPersonalAd.Add(isPersonalAd);

    public void SavePrivacyConsentData()
    {
        var s = ServiceLinks.Settings;
        // A single refusal decides: the starting true followed by true and false gives false, so
        // do-not-sell becomes true. The list is not cleared here, so an earlier refusal still
        // counts in a later save.
        s.IS_PERSONAL_AD = m_ListOfIsPersonalAd.All(v => v);
        s.IS_DO_NOT_SELL = !s.IS_PERSONAL_AD;
        s.Save();
    }

    public void ConfirmAgeConsent(bool isConfirmAgeConsent)
    {
        var s = ServiceLinks.Settings;
        s.IS_AGE_RESTRICTED_USER = !isConfirmAgeConsent;
        s.Save();
    }

    public void CheckAppTracking(Action callback)
    {
        IOSManager.Instance.Initialization(state => m_MainThread.Post(() =>
        {
            AddPersonalAd(state == kAPP_TRACKING_AUTHORIZED);
            var s = ServiceLinks.Settings;
            // The popup is shown until it has been closed once; the flag is saved before the
            // callback, so later runs go straight on.
            if (s.IS_CHECK_POLICY) { callback(); return; }
            ServiceLinks.PushPrivacyPopup(() =>
            {
                s.IS_CHECK_POLICY = true;
                s.Save();
                callback();
            });
        }));
    }

    protected override void Update() => m_MainThread.Drain();
}
