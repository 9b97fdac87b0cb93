namespace Quillmere.Game;

/// <summary>Registers the templates of the mail, reward, attendance and sale screens.</summary>
internal static class EconomyWiring
{
    public static void Wire()
    {
        UIMailRewardSlot.RegisterTemplate();
        UIMailSlot.RegisterTemplate();
        UIMail.RegisterTemplate();
        UIMailPopup.RegisterTemplate();
        UIMailSelectPopup.RegisterTemplate();
        UIPackageRewardPopup.RegisterTemplate();
        UIAttendance.RegisterTemplate();
        UIEventPopup.RegisterTemplate();
        UICurrencySalePopUp.RegisterTemplate();
    }

    /// <summary>The once-a-run flags of the sale popups back to a fresh start.</summary>
    public static void Reset()
    {
        UICurrencySalePopUp.kIS_SHOW_OFFERWALL = false;
        UIEventPopup.kIS_SHOW_LOBBY_POPUP = false;
        UIMailSelectPopup.Clear();
    }
}
