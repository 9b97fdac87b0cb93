namespace Quillmere.Game;

/// <summary>The wardrobe's purchase popup. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIWardrobePopup : WLayer
{
}
