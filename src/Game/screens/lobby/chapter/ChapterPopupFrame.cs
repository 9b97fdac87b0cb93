/*
 * Builds the common look of a popup from sprites placed around the root's centre. Build lays down
 * the dim, shadow and window, plus a close icon when it gets a close action; Rule and Button then
 * add parts to the root the caller passes. Explicit depths set the stacking: shadow 1, window 2,
 * rule 3, buttons 5, captions 6, close icon 8. Content a popup adds itself has to pick a depth
 * that fits between these.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The game's popup frame (dim, shadow, paper window, amber rule) and its buttons, for the chapter screens' own popups.</summary>
internal static class ChapterPopupFrame
{
    public static SceneObject Build(SceneObject root, float width, float height, Action? onClose)
    {
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.7f; });
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            s.Width = width + 60; s.Height = height + 60; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        var window = UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = width; s.Height = height; s.Depth = 2;
        });
        // Like the dim, the window gets a collider but no click handler, so a touch on it runs no
        // action of the popup.
        WidgetCollider.AddTo(window.SceneObject);
        if (onClose != null)
        {
            var close = UIWidgets.Child<Sprite>(root, "Close", s =>
            {
                UIWidgets.Art(s, "icon_close", UIWidgets.kINK, false);
                s.Width = 64; s.Height = 64; s.Depth = 8;
                // Offsets count from the root's centre: in a 600 by 800 popup the icon lands at
                // (260, 360), 40 in from the top right corner.
                s.Transform.LocalPosition = new Vector3(width / 2 - 40, height / 2 - 40, 0);
            });
            ChapterArt.Touch(close.SceneObject, onClose);
        }
        return window.SceneObject;
    }

    public static void Rule(SceneObject root, float width, float y) => UIWidgets.Child<Sprite>(root, "Rule", s =>
    {
        UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
        s.Width = width; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
        s.Transform.LocalPosition = new Vector3(0, y, 0);
    });

    /// <summary>One of the game's buttons (the popup's confirm or cancel look) with a bundle-text caption.</summary>
    public static SceneObject Button(SceneObject root, string name, bool confirm, int textCode, Vector2 pos, float width, Action onClick, out Label caption)
    {
        var sprite = UIWidgets.Child<Sprite>(root, name, s =>
        {
            UIWidgets.Art(s, confirm ? "button_confirm" : "button_cancel", Color.FromRgba(0xe4, 0xd6, 0xbc));
            s.Width = width; s.Height = 84; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(pos, 0);
        });
        ChapterArt.Touch(sprite.SceneObject, onClick);
        sprite.SceneObject.AddComponent<ButtonMotion>();
        // The caption is a child of the button, so it moves with it, and it goes back through the
        // out parameter for the caller to adjust.
        caption = ChapterArt.BundleText(sprite.SceneObject, "Caption", textCode, 28,
            confirm ? Color.FromRgba(0x5e, 0x38, 0x12) : Color.FromRgba(0x3a, 0x44, 0x5e), 6);
        caption.Effect = LabelEffect.Shadow;
        caption.EffectDistance = new Vector2(0, -1);
        caption.EffectColor = Color.FromRgba(0xff, 0xf6, 0xe4);
        return sprite.SceneObject;
    }
}
