namespace Quillmere.Game;

/// <summary>The daily attendance popup (its screen comes later). Closing it asks the lobby for the review request.</summary>
public class UIAttendance : WLayer
{
    public override void DisposeObject()
    {
        base.DisposeObject();
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
    }
}
