/*
 * Links an item code to a character, replay details, a diary order and a reward.
 */
namespace Quillmere.Game;

public class GalleryData
{
    public int ITEM_CODE;
    public int CHARACTER;
    public ReplayData REPLAY = new();
    public int DIARY_ORDER;
    public VNRewardData REWARD = new();
}
