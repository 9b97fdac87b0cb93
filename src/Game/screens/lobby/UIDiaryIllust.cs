namespace Quillmere.Game;

/// <summary>The diary's illustration viewer. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIDiaryIllust : WLayer
{
}
