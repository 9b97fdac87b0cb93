using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIItemPopup
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_ITEM_POPUP, BuildTemplate);

    /// <summary>A dimmed screen with a paper card: icon, name and quantity; any touch advances.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(nameof(UIItemPopup));
        root.AddComponent<Panel>().Depth = 800;
        var popup = root.AddComponent<UIItemPopup>();

        var dim = TemplateParts.Child(root, "Dim");
        var shade = dim.AddComponent<Sprite>();
        shade.Size = new Vector2(720, 1560);
        shade.Color = new Color(0.06f, 0.08f, 0.16f, 0.7f);
        // The button keeps the veil's own colour (a plain button would tint it white).
        LobbyWidgets.Touch(shade, popup.OnEscapeEvent, motion: false);

        var card = TemplateParts.Child(root, "Card");
        var paper = card.AddComponent<Sprite>();
        paper.Size = new Vector2(460, 420);
        paper.Color = new Color(0.96f, 0.92f, 0.82f);
        paper.Depth = 1;

        var icon = TemplateParts.Child(card, "Icon", new Vector3(0, 50, 0));
        popup.m_SpriteOfIcon = icon.AddComponent<Sprite>();
        popup.m_SpriteOfIcon.Depth = 2;

        var name = TemplateParts.Child(card, "Name", new Vector3(0, -110, 0));
        popup.m_LabelOfItem = name.AddComponent<Label>();
        popup.m_LabelOfItem.Size = new Vector2(420, 48);
        popup.m_LabelOfItem.FontSize = 30;
        popup.m_LabelOfItem.Color = new Color(0.16f, 0.18f, 0.3f);
        popup.m_LabelOfItem.Depth = 3;

        var qty = TemplateParts.Child(card, "Qty", new Vector3(120, -10, 0));
        popup.m_LabelOfItemQty = qty.AddComponent<Label>();
        popup.m_LabelOfItemQty.Size = new Vector2(120, 40);
        popup.m_LabelOfItemQty.FontSize = 28;
        popup.m_LabelOfItemQty.Color = new Color(0.85f, 0.6f, 0.25f);
        popup.m_LabelOfItemQty.Depth = 3;

        popup.m_Animation = card.AddComponent<KeyframeAnimator>();
        popup.m_Animation.AddClip(new AnimationClip(kCLIP_SHOW, 0.25f)
            .Add(new AnimationTrack("", AnimatedProperty.Scale, (0f, new Vector3(0.8f, 0.8f, 1)), (0.18f, new Vector3(1.05f, 1.05f, 1)), (0.25f, Vector3.One))));
        return root;
    }
}
