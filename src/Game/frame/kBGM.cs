namespace Quillmere.Game;

/// <summary>Music keys; the value's name is the clip name.</summary>
public enum kBGM
{
    CLIMAX,
    CRISIS,
    VARO,
    TULA,
    GENERAL,
    GENERAL_ALT,
    GENERAL_CITY,
    GRAY,
    TITLE,
    LOBBY,
    MORI,
    PEACE,
    ROMANCE,
    ROMANCE_MOOD,
    SAD,
    KEB,
    CAT_REMIX,
}
