using Quillmere.Sdk.Ads;

namespace Quillmere.Game;

/// <summary>Hands the saved privacy choices to the ad, offerwall and analytics services (both strategies do the same).</summary>
internal static class PrivacyConsent
{
    public static void Apply()
    {
        var s = ServiceLinks.Settings;
        var ads = AdsService.Instance;
        if (ServiceLinks.IsUserDoNotSell())
        {
            ads.SetHasUserConsent(false);
            ads.SetDoNotSell(true);
            ServiceLinks.SetAnalyticsConsent(false);
            OfferwallManager.Instance.SetPrivacyPolicy(false, false);
            return;
        }
        ads.SetHasUserConsent(s.IS_PERSONAL_AD);
        ads.SetDoNotSell(s.IS_AGE_RESTRICTED_USER || s.IS_DO_NOT_SELL);
        OfferwallManager.Instance.SetPrivacyPolicy(s.IS_PERSONAL_AD, s.IS_AGE_RESTRICTED_USER);
        ServiceLinks.SetAnalyticsConsent(s.IS_PERSONAL_AD);
    }
}
