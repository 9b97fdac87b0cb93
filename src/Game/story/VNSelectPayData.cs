namespace Quillmere.Game;

/// <summary>The price of a choice: item code and amount; both 0 is free.</summary>
public class VNSelectPayData
{
    public int NEED_INDEX;
    public int NEED_QTY;
}
