/*
 * Registers the rooms page, which is the common lobby page with nothing added.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIRoom
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_ROOM, () =>
        LobbyPageTemplate.Build<UIRoom>("UIRoom", 720, "Shop_Inside", "nav_room", 1304));
}
