/*
 * Gives true unless the state is Rewarded or FreeRewarded; the manager is not read.
 */
namespace Quillmere.Game;

public static class AdManagerExtension
{
    public static bool IsNotRewardState(this AdManager manager, AdManager.kSTATE state) =>
        state != AdManager.kSTATE.Rewarded && state != AdManager.kSTATE.FreeRewarded;
}
