namespace Quillmere.Game;

/// <summary>Content bundles by name; the loader uses the value's name in lower case.</summary>
public enum kBUNDLE
{
    Atlas = 0,
    BG = 1,
    Character = 2,
    Scripts = 3,
    BGM = 4,
    SFX = 5,
    Illust = 6,
    Lobby = 7,
    Shop = 8,
    Story = 9,
    Spine = 10,
    ScreenEffect = 11,
}
