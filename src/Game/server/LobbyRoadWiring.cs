/*
 * Hands each lobby-side screen, popup and slot class its turn to register its own template,
 * through one static call that keeps no state here.
 */
namespace Quillmere.Game;

/// <summary>The templates of the title, the notice board and the screens they open.</summary>
public static class LobbyRoadWiring
{
    /// <summary>
    /// Runs straight through without a catch, so an exception in one call leaves the templates
    /// below it unregistered.
    /// </summary>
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
        UIWardrobePopup.RegisterTemplate();
        UIMission.RegisterTemplate();
        UIRoom.RegisterTemplate();
        // The diary goes through a wiring class of its own, not a RegisterTemplate call on a
        // screen.
        DiaryWiring.Wire();
        UISetting.RegisterTemplate();
        UIAccountLink.RegisterTemplate();
        UILanguagePopup.RegisterTemplate();
        UILanguageSlot.RegisterTemplate();
        UIPrivacyPopup.RegisterTemplate();
        UIAgePopup.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();
    }
}
