namespace Quillmere.Game;

/// <summary>The episode reward popup. (its screen comes later; the lobby and the top bar ask whether it is open.)</summary>
public class UIEpisodeRewardPopup : WLayer
{
}
