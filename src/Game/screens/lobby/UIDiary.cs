namespace Quillmere.Game;

/// <summary>The diary page of the lobby's strip (its tabs come with the diary screens).</summary>
public partial class UIDiary : UILobbyPage
{
    public enum kNOTIFY { Refresh = 0, RevertTab = 1, UpdateIllust = 2, UpdateRedDot = 3, UpdateNote = 4, ActiveObject = 5, UnActiveObject = 6 }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.ActiveObject) CacheGameObject.SetActive(true);
        else if (value is kNOTIFY.UnActiveObject) CacheGameObject.SetActive(false);
    }
}
