/*
 * Keeps a separate share time per social network for one clothes or illustration index.
 */
namespace Quillmere.Game;

public class UserShareData
{
    public enum kTYPE { Clothes = 0, Illust = 1 }

    public kTYPE TYPE;
    public int INDEX;
    public long INSTAGRAM_DT;
    public long TWITTER_DT;
}
