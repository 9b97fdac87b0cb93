namespace Quillmere.Game;

/// <summary>A row of the choice table; the choices of one group share their reward.</summary>
public class VNSelectData
{
    public int SELECT_INDEX;
    public int GROUP_CODE;
}
