/*
 * Places a pointer by X and Y; DIRECTION is a plain int, so comparing it with kDIRECTION takes a
 * cast.
 */
namespace Quillmere.Game;

public class MouseData
{
    public enum kDIRECTION { None = 0, Top = 1, Bottom = 2, Left = 3, Right = 4 }

    public int DIRECTION;
    public int X;
    public int Y;
}
