namespace Quillmere.Game;

/// <summary>The prologue's name-input popup (least form: the download screen only asks whether it is open).</summary>
public class UIInputName : WLayer
{
}
