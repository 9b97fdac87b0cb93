namespace Quillmere.Game;

/// <summary>The lobby navigation; the server road only notifies it.</summary>
public class UILobbyNav : WLayer
{
    public enum kNOTIFY { ShowLobby = 5, ShowRoom = 7, UpdateDiaryRedDot = 12 }
}
