namespace Quillmere.Game;

public class UIDiary : WObject
{
    public enum kNOTIFY { UpdateRedDot = 3 }

    public override void DisposeObject() { }
}
