/*
 * Runs the RegisterTemplate method of each shared popup, overlay and effect class in turn.
 */
namespace Quillmere.Game;

/// <summary>Registers the templates of the shared popups and layers with the built-in resources.</summary>
public static class FrameTemplates
{
    /// <summary>
    /// Call before GameManager.Push uses one of these templates: when a path has no template, Push
    /// logs an error and opens nothing.
    /// </summary>
    public static void Register()
    {
        UIPopUpButton.RegisterTemplate();
        UIPopUp.RegisterTemplate();
        UIToast.RegisterTemplate();
        UINetworkProgress.RegisterTemplate();
        UIFade.RegisterTemplate();
        UITouchIgnore.RegisterTemplate();
        UITouchEffect.RegisterTemplate();
        UIShadowCurtain.RegisterTemplate();
        UICredit.RegisterTemplate();
        UIAgeSlot.RegisterTemplate();
        UIPermissionPopup.RegisterTemplate();
        UIQuitPopup.RegisterTemplate();
        UIQuitBanner.RegisterTemplate();
    }
}
