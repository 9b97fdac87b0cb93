using System.Numerics;

namespace Quillmere.Game;

/// <summary>Where the dialogue layer sits for a row's talk-box placement (the row's TYPE).</summary>
public class VNScriptPosition
{
    public int TYPE;
    public Vector2 POS;
}
