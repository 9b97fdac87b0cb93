namespace Quillmere.Game;

/// <summary>The rooms page; the server road only asks it to redraw.</summary>
public class UIRoom : WLayer
{
    public enum kNOTIFY { UpdateFavor = 0, UpdateThumbnail = 1 }
}
