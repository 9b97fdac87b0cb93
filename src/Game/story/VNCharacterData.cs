namespace Quillmere.Game;

/// <summary>A character's appearance in a script row (also the lobby speech lines' character).</summary>
public class VNCharacterData
{
    public enum kEFFECT { None = 0, FadeOut = 1, FadeIn = 2, DarkIn = 3, DarkOut = 4, ZoomIn = 8, ZoomOut = 9 }

    public enum kPOSITION { Center = 0, Left = 1, Right = 2, Torso = 3 }

    public int CODE;
    public int BODY;
    public int FACE;
    public bool MOUTH;
    public int EMOTION;
    public int COSTUME;
    public int ACC;
    public kEFFECT EFFECT;
    public kPOSITION POSITION;
    public float DURATION;
}
