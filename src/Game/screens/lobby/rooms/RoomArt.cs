using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>What the room and mission screens share: the place each lead belongs to, shown behind them.</summary>
internal static class RoomArt
{
    /// <summary>Fills the widget with the lead's place, cropped to the widget's shape rather than squeezed.</summary>
    public static void Place(TextureWidget widget, int character) =>
        Fill(widget, UIRoomInfo.kPLACE.TryGetValue(character, out var place) ? place : "Shop_Inside");

    /// <summary>Fills the widget with a background picture, cropped to the widget's shape rather than squeezed.</summary>
    public static void Fill(TextureWidget widget, string name)
    {
        var size = widget.Size;
        SpriteManager.Instance.UpdateTextureBG(widget, name, false);
        widget.Size = size;
        if (widget.Texture is not { } tex || tex.Width <= 0 || tex.Height <= 0 || size.X <= 0 || size.Y <= 0) return;
        var want = size.X / size.Y;
        var have = (float)tex.Width / tex.Height;
        widget.UvRect = want < have
            ? new RectF((1 - want / have) / 2, 0, want / have, 1)
            : new RectF(0, (1 - have / want) / 2, 1, have / want);
    }
}
