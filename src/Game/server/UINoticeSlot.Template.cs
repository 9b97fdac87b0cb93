/*
 * Builds the notice slot's object tree, with the collider and texture at zero size, so a slot
 * takes no room or touches until ShowImage fits them to an image.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINoticeSlot
{
    internal static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UINoticeSlot");
        var slot = root.AddComponent<UINoticeSlot>();
        slot.m_BoxCollider = root.AddComponent<WidgetCollider>();
        slot.m_BoxCollider.Size = System.Numerics.Vector2.Zero;
        root.AddComponent<Button>().Clicked += slot.OnBtn;
        slot.m_Texture = UIWidgets.Child<TextureWidget>(root, "Texture", t => { t.Width = 0; t.Height = 0; t.Depth = 2; });
        return root;
    }
}
