namespace Quillmere.Game;

/// <summary>The wardrobe page of the lobby's strip (its closet comes with the wardrobe screens).</summary>
public partial class UIWardrobe : UILobbyPage
{
    public enum kNOTIFY { UpdateCostumeSlot = 0, UpdateCharacter2 = 2, UpdateCharacter3 = 3, UpdateCharacter4 = 4, UpdateCharacter5 = 5 }
}
