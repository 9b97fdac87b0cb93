namespace Quillmere.Game;

/// <summary>Story characters; a reward code in this range means favour for that character.</summary>
public enum kCHARACTER { Player = 1, Char2 = 2, Char3 = 3, Char4 = 4, Char5 = 5, Char6 = 6, Char7 = 7 }
