namespace Quillmere.Game;

/// <summary>
/// The option bar over a playing episode (minimal stand-in: no buttons yet). While it is the top
/// layer, taps on the story reach the interpreter.
/// </summary>
public partial class UIStoryOption : WLayer
{
    public enum kNOTIFY { RefreshAuto = 0 }
}
