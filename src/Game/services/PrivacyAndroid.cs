/*
 * Runs the consent check, then marks the age as confirmed and stores the consent answer before the
 * callback continues the start.
 */
namespace Quillmere.Game;

public class PrivacyAndroid : IPrivacyStrategy
{
    public void CheckPrivacyPolicy(Action callback)
    {
        var manager = PrivacyManager.Instance;
        manager.CheckConsentInfo(() =>
        {
            manager.ConfirmAgeConsent(true);
            manager.SavePrivacyConsentData();
            callback();
        });
    }

    public void SetPrivacyConsent() => PrivacyConsent.Apply();
}
