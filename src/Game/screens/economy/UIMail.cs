namespace Quillmere.Game;

/// <summary>The mail box. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIMail : WLayer
{
}
