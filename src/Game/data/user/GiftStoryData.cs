/*
 * Flags by index whether a gift story is cleared, for UserData.GIFT_STORY.
 */
namespace Quillmere.Game;

public class GiftStoryData
{
    public int INDEX;
    public bool IS_CLEAR;
}
