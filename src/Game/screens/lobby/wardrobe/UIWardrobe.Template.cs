using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIWardrobe
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_WARDROBE, () =>
        LobbyPageTemplate.Build<UIWardrobe>("UIWardrobe", -1440, null, "nav_wardrobe", 1301));
}
