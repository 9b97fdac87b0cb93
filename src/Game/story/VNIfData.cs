namespace Quillmere.Game;

/// <summary>A condition of a choice; NEED_TYPE 2 makes it a costume choice.</summary>
public class VNIfData
{
    public int NEED_TYPE;
    public int NEED_INDEX;
    public int NEED_QTY;
}
