namespace Quillmere.Game;

/// <summary>The templates of the title, the notice board and the screens they open.</summary>
public static class LobbyRoadWiring
{
    public static void Wire()
    {
        UITitle.RegisterTemplate();
        UINotice.RegisterTemplate();
        UILobby.RegisterTemplate();
        UISetting.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();
    }
}
