using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The story screens' shared template pieces: captions from the text tables and the game's buttons.</summary>
internal static class StoryWidgets
{
    /// <summary>A label filled from a local text code when the screen is made.</summary>
    public static Label Caption(SceneObject parent, string name, int localCode, int size, Color color, Vector3 position, int depth)
    {
        var label = UIWidgets.Child<Label>(parent, name, l =>
        {
            l.FontSize = size; l.Color = color; l.Depth = depth;
            l.Transform.LocalPosition = position;
        });
        var init = label.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = label;
        init.m_TextCode = localCode;
        init.m_Type = TextInitializer.kTYPE.Local;
        return label;
    }

    /// <summary>A framed button of the one button set with a caption; confirm buttons are warm, others cream.</summary>
    public static Button TextButton(SceneObject parent, string name, int localCode, bool confirm, Vector3 position, float width, int depth, Action onClick)
    {
        var back = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            UIWidgets.Art(s, confirm ? "button_confirm" : "button_cancel", confirm ? Palette.Amber : Palette.Paper);
            s.Width = width; s.Height = 84; s.Depth = depth;
            s.Transform.LocalPosition = position;
        });
        WidgetCollider.AddTo(back.SceneObject);
        var button = back.SceneObject.AddComponent<Button>();
        button.Clicked += onClick;
        back.SceneObject.AddComponent<ButtonMotion>();
        var caption = Caption(back.SceneObject, "Caption", localCode, 30, confirm ? Palette.Ink : Palette.Night, Vector3.Zero, depth + 1);
        caption.Effect = LabelEffect.Shadow;
        caption.EffectColor = Palette.Paper.WithAlpha(0.8f);
        caption.EffectDistance = new Vector2(0, -1);
        return button;
    }
}
