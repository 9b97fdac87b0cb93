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
    }
}
