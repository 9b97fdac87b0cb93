namespace Quillmere.Game;

/// <summary>The templates of the title, the notice board and the screens they open, and the server seams
/// that read the player's record.</summary>
public static class LobbyRoadWiring
{
    public static void Wire()
    {
        UITitle.RegisterTemplate();
        UINotice.RegisterTemplate();
        UILobby.RegisterTemplate();
        UILobbyNav.RegisterTemplate();
        UITopBar.RegisterTemplate();
        UITutorial.RegisterTemplate();
        UILobbyIllust.RegisterTemplate();
        UILobbyIllustSlot.RegisterTemplate();
        UIWardrobe.RegisterTemplate();
        UIMission.RegisterTemplate();
        UIRoom.RegisterTemplate();
        UIDiary.RegisterTemplate();
        UISetting.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();

        ServerHooks.GetUserDT = () => DataManager.HasInstance ? DataManager.Instance.UserData?.DT : null;
        ServerHooks.GetActiveDT = () => DataManager.HasInstance ? DataManager.Instance.UserData?.ACTIVE_DT : null;
        ServerHooks.SetActiveDT = dt => { if (DataManager.HasInstance && DataManager.Instance.UserData is { } user) user.ACTIVE_DT = dt; };
        ServerHooks.GetSupportedLanguages = () => LocalizationSettings.Instance.GetLanguageDataList().Select(l => l.m_Language.ToString()).ToList();
    }
}
