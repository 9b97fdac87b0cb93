/*
 * One episode condition; DirectionData.IsCondition looks it up by kind and index, then judges it.
 */
namespace Quillmere.Game;

public class IfData
{
    /// <summary>
    /// Clothes and Character hold as soon as their entry is found; AnyEnding counts owned endings
    /// against the quantity.
    /// </summary>
    public enum kTYPE { Favor = 1, Clothes = 2, Story = 3, Character = 4, AnyEnding = 5 }

    public kTYPE NEED_TYPE;
    public int NEED_INDEX;
    public int NEED_QTY;
}
