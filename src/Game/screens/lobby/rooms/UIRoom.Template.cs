/*
 * Registers the builder for the rooms page, which takes the common lobby page and adds four empty
 * card places in two columns. The places are handed to the page in order, and UIRoom later pairs
 * place i with character row i. The same call registers the template of UIRoomInfo.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIRoom
{
    public const float kCARD_W = 296, kCARD_H = 380;

    internal static void RegisterTemplate()
    {
        Resources.RegisterTemplate(Constants.kPREFAB_UI_ROOM, () =>
        {
            var root = LobbyPageTemplate.Build<UIRoom>("UIRoom", 720, "Shop_Inside", "nav_room", 1304);
            var page = root.GetComponent<UIRoom>()!;
            var sheet = root.Transform.Find("Body/Sheet")?.SceneObject;
            if (sheet?.Transform.Find("Mark") is { } mark) SceneObject.DestroyImmediate(mark.SceneObject);
            var cards = UIWidgets.Group(root.Transform.Find("Body")!.SceneObject, "Cards");
            var roots = new List<Transform>();
            for (var i = 0; i < 4; i++)
            {
                var place = UIWidgets.Group(cards, "Room_" + i);
                // Even i goes left and odd i right, and the integer division i / 2 gives the row:
                // i = 3 lands at x 156, y 180 - 400 = -220. Gaps are 16 across and 20 down.
                place.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1 : 1) * (kCARD_W / 2 + 8), 180 - i / 2 * (kCARD_H + 20), 0);
                roots.Add(place.Transform);
            }
            page.m_TransOfRoot = roots.ToArray();
            return root;
        });
        UIRoomInfo.RegisterTemplate();
    }
}
