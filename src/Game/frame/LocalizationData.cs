using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>One language the game offers.</summary>
public class LocalizationData
{
    public SystemLanguage m_Language = SystemLanguage.English;
    public bool m_IsDefault;
}
