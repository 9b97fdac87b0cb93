namespace Quillmere.Game;

/// <summary>The currency bar; the data layer only asks it to redraw.</summary>
public class UITopBar : WLayer
{
    public enum kNOTIFY { UpdateHint = 1, UpdateCash = 2, UpdateNewMail = 3, ShowSettingButton = 5, ShowTopBar = 6, HideTopBar = 7 }
}
