/*
 * Registers the diary page on the shared lobby frame, two 720 widths along the strip.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDiary
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_DIARY, () =>
        LobbyPageTemplate.Build<UIDiary>("UIDiary", 1440, "Mere_Night", "nav_diary", 1305));
}
