/*
 * Loads the ad service's keys, placements and revenue figures from a JSON text resource and shares
 * them through one static instance. The first read of Instance parses the asset and lets an
 * environment variable override the SDK key; later reads return the cached object until Unload
 * drops it. Callers read through the properties, which turn null strings into empty ones.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Settings asset of the advertisement service, loaded once from the built-in resources folder.</summary>
public class AdSetting
{
    public const string kASSET_PATH = "Quillmere/Resources";
    public const string kASSET_NAME = "AdSetting";
    public const string kANDROID_MANIFEST_PATH = "/Plugins/Android/AndroidManifest.xml";
    // The SDK key is a setting of the environment, never part of the shipped asset.
    public const string kSDK_KEY_VARIABLE = "QUILLMERE_AD_SDK_KEY";

    private static AdSetting? m_Instance;

    public string m_SdkKey = "";
    public string m_AOSBannerPlacement = "";
    public string m_AOSInterstitialPlacement = "";
    public string m_AOSRewardedVideoPlacement = "";
    public string m_IOSBannerPlacement = "";
    public string m_IOSInterstitialPlacement = "";
    public string m_IOSRewardedVideoPlacement = "";
    public string m_MediatedAOSAppID = "";
    public string m_MediatedIOSAppID = "";
    public float m_RewardedVideoRevenue;
    public float m_InterstitialRevenue;

    public static AdSetting? Instance
    {
        // A load that parses to null is not cached: null is returned and the next read loads
        // again.
        get
        {
            if (m_Instance != null) return m_Instance;
            m_Instance = JsonRecord.FromJson<AdSetting>(Resources.LoadText(kASSET_NAME));
            // An unset or empty variable leaves the key from the asset in place.
            if (m_Instance != null && Environment.GetEnvironmentVariable(kSDK_KEY_VARIABLE) is { Length: > 0 } key) m_Instance.m_SdkKey = key;
            return m_Instance;
        }
    }

    /// <summary>Forgets the loaded asset (tests replace the resources folder).</summary>
    public static void Unload() => m_Instance = null;

    public string SdkKey => m_SdkKey ?? "";
    public string BannerPlacement => m_AOSBannerPlacement ?? "";
    public string InterstitialPlacement => m_AOSInterstitialPlacement ?? "";
    public string RewardedVideoPlacement => m_AOSRewardedVideoPlacement ?? "";
    public string MediatedAOSAppID => m_MediatedAOSAppID ?? "";
    public string MediatedIOSAppID => m_MediatedIOSAppID ?? "";
    public float RewardedVideoRevenue => m_RewardedVideoRevenue;
    public float InterstitialRevenue => m_InterstitialRevenue;
}
