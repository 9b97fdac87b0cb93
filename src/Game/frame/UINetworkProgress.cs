namespace Quillmere.Game;

/// <summary>The network-progress layer: shown while the player waits on the network; never the top layer.</summary>
public class UINetworkProgress : WLayer
{
    public override void Initialization()
    {
        base.Initialization();
        IsTopCheckable = false;
    }
}
