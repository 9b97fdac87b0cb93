namespace Quillmere.Game;

/// <summary>A page of the lobby's strip: never the top layer, deaf to the back key, shown while entered.</summary>
public abstract class UILobbyPage : WLayer
{
    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    public override void DisposeObject() => base.DisposeObject();
}
