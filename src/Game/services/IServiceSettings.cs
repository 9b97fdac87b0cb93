namespace Quillmere.Game;

/// <summary>The flags of the settings record that the platform services read and write.</summary>
public interface IServiceSettings
{
    bool IS_PERSONAL_AD { get; set; }
    bool IS_DO_NOT_SELL { get; set; }
    bool IS_AGE_RESTRICTED_USER { get; set; }
    bool IS_CHECK_POLICY { get; set; }
    bool PUSH { get; }
    void Save();
}

/// <summary>Settings kept in memory until the settings record is linked in.</summary>
public sealed class MemoryServiceSettings : IServiceSettings
{
    public bool IS_PERSONAL_AD { get; set; }
    public bool IS_DO_NOT_SELL { get; set; }
    public bool IS_AGE_RESTRICTED_USER { get; set; }
    public bool IS_CHECK_POLICY { get; set; }
    public bool PUSH { get; set; } = true;
    public int Saves { get; private set; }
    public void Save() => Saves++;
}
