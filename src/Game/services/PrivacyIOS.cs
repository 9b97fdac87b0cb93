namespace Quillmere.Game;

/// <summary>The other platform's consent flow, with the tracking question and the first-run privacy popup. Not installed here.</summary>
public class PrivacyIOS : IPrivacyStrategy
{
    public void CheckPrivacyPolicy(Action callback)
    {
        var manager = PrivacyManager.Instance;
        manager.CheckConsentInfo(() => manager.CheckAppTracking(() =>
        {
            manager.SavePrivacyConsentData();
            callback();
        }));
    }

    public void SetPrivacyConsent() => PrivacyConsent.Apply();
}
