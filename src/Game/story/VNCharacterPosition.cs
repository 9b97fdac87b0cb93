using System.Numerics;

namespace Quillmere.Game;

/// <summary>A position kept per character code (or per stage position) in a layer's settings.</summary>
public class VNCharacterPosition
{
    public int CODE;
    public Vector2 POS;

    public VNCharacterPosition() { }

    public VNCharacterPosition(int code, float x, float y)
    {
        CODE = code;
        POS = new Vector2(x, y);
    }
}
