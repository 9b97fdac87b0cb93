namespace Quillmere.Game;

/// <summary>The age picker layer (least form: only what its cells need to close it).</summary>
public class UIAgePopup : WLayer
{
}
