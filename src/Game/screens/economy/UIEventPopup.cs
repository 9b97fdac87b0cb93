namespace Quillmere.Game;

/// <summary>The event and sale popup. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIEventPopup : WLayer
{
}
