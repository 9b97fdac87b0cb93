/*
 * Supplies the attribution token, sandbox flag and log level from a JSON text resource. Instance
 * parses it on first use, lets a non-empty environment variable replace the token, and caches the
 * result until Unload. A null parse result is returned but not cached, so the next read tries
 * again.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Attribution;

namespace Quillmere.Game;

/// <summary>Settings asset of the attribution service. The app token is a setting of the environment, empty in the repo.</summary>
public class AttributionSetting
{
    public const string kASSET_PATH = "Quillmere/Resources";
    public const string kASSET_NAME = "AttributionSetting";
    public const string kAPP_TOKEN_VARIABLE = "QUILLMERE_ATTRIBUTION_APP_TOKEN";

    private static AttributionSetting? m_Instance;

    public string m_AppToken = "";
    public bool m_IsSandboxMode;
    public AttributionLogLevel m_LogLevel = AttributionLogLevel.Suppress;

    public static AttributionSetting? Instance
    {
        get
        {
            if (m_Instance != null) return m_Instance;
            m_Instance = JsonRecord.FromJson<AttributionSetting>(Resources.LoadText(kASSET_NAME));
            if (m_Instance != null && Environment.GetEnvironmentVariable(kAPP_TOKEN_VARIABLE) is { Length: > 0 } token) m_Instance.m_AppToken = token;
            return m_Instance;
        }
    }

    public static void Unload() => m_Instance = null;

    /// <summary>
    /// Gives empty text even if the field has been set to null.
    /// </summary>
    public string AppToken => m_AppToken ?? "";
    public bool IsSandboxMode => m_IsSandboxMode;
    public AttributionLogLevel LogLevel => m_LogLevel;
}
