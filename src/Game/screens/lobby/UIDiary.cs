namespace Quillmere.Game;

public class UIDiary : WLayer
{
    public enum kNOTIFY { UpdateRedDot = 3 }
}
