/*
 * Holds the device settings together with their starting values: a new instance has sound,
 * vibration and push on, no login type, and every consent or check flag false.
 */
namespace Quillmere.Game;

/// <summary>Device settings, kept in the preference store as plain JSON.</summary>
public class SettingData
{
    public enum kLOGIN_TYPE { None = 0, Google = 1, Facebook = 2, Twitter = 3, Guest = 4, Apple = 5, GameCenter = 6 }

    public kLOGIN_TYPE LOGIN_TYPE = kLOGIN_TYPE.None;
    public bool VIB = true;
    public float BGM_VOLUMN = 1.0f;
    public float SFX_VOLUMN = 1.0f;
    public float VOICE_VOLUMN = 1.0f;
    public bool PUSH = true;
    public bool IS_FIRST_CONNECTION = true;
    public bool IS_CHECK_PERMISSION = false;
    public bool IS_CHECK_POLICY = false;
    public bool IS_PERSONAL_AD = false;
    public bool IS_DO_NOT_SELL = false;
    /// <summary>
    /// Starts true, so the user counts as age restricted until something sets it false.
    /// </summary>
    public bool IS_AGE_RESTRICTED_USER = true;
}
