/*
 * Lists item codes under one character code, as an entry of StoryData.GIFT.
 */
namespace Quillmere.Game;

public class GiftData
{
    public int CHAR_CODE;
    public List<int> ITEM = new();
}
