namespace Quillmere.Game;

/// <summary>The rooms page; the server road only asks it to redraw.</summary>
public class UIRoom : WObject
{
    public enum kNOTIFY { UpdateFavor = 0, UpdateThumbnail = 1 }

    public override void DisposeObject() { }
}
