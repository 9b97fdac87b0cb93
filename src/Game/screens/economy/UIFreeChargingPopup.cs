namespace Quillmere.Game;

/// <summary>The free-charging offers popup. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIFreeChargingPopup : WLayer
{
}
