using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMission
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION, () =>
        LobbyPageTemplate.Build<UIMission>("UIMission", -720, "Shop_Inside", "nav_mission", 1302));
}
