namespace Quillmere.Game;

/// <summary>The rooms page of the lobby's strip (its rooms come with the room screens).</summary>
public partial class UIRoom : UILobbyPage
{
    public enum kNOTIFY { UpdateFavor = 0, UpdateThumbnail = 1, ActiveObject = 2, UnActiveObject = 3 }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.ActiveObject) CacheGameObject.SetActive(true);
        else if (value is kNOTIFY.UnActiveObject) CacheGameObject.SetActive(false);
    }
}
