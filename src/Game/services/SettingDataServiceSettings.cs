/*
 * Forwards each flag to the data manager's record, looked up on every access, so a replaced record
 * is used without linking again. The setters do not save; callers run Save after their changes.
 */
namespace Quillmere.Game;

/// <summary>The service flags read from and written to the data manager's settings record.</summary>
public sealed class SettingDataServiceSettings : IServiceSettings
{
    private static SettingData Data => DataManager.Instance.m_SettingData;

    public bool IS_PERSONAL_AD { get => Data.IS_PERSONAL_AD; set => Data.IS_PERSONAL_AD = value; }
    public bool IS_DO_NOT_SELL { get => Data.IS_DO_NOT_SELL; set => Data.IS_DO_NOT_SELL = value; }
    public bool IS_AGE_RESTRICTED_USER { get => Data.IS_AGE_RESTRICTED_USER; set => Data.IS_AGE_RESTRICTED_USER = value; }
    public bool IS_CHECK_POLICY { get => Data.IS_CHECK_POLICY; set => Data.IS_CHECK_POLICY = value; }
    public bool PUSH => Data.PUSH;
    public void Save() => DataManager.Instance.SaveSettingData();
}
