namespace Quillmere.Game;

/// <summary>The network-progress layer pushed at start-up; also follows the offerwall and advertisement waits.</summary>
public partial class UINetworkProgress : UIBaseNetworkProgress
{
    public override void Initialization()
    {
        base.Initialization();
        // The offerwall and advertisement managers' connect events join here when they land.
    }

    public override void DisposeObject()
    {
        base.DisposeObject();
    }
}
