namespace Quillmere.Game;

/// <summary>The story option bar. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIStoryOption : WLayer
{
}
