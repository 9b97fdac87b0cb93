/*
 * Names a needed index and quantity; a DirectionData carries one as PAY.
 */
namespace Quillmere.Game;

public class PayData
{
    public int NEED_INDEX;
    public int NEED_QTY;
}
