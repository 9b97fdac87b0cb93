namespace Quillmere.Game;

/// <summary>The missions page of the lobby's strip (its missions come with the mission screens).</summary>
public partial class UIMission : UILobbyPage
{
    public enum kNOTIFY { Change = 0, ActiveObject = 1, UnActiveObject = 2 }

    public override void Notify(Enum value)
    {
        if (value is kNOTIFY.ActiveObject) Show();
        else if (value is kNOTIFY.UnActiveObject) Hide();
    }
}
