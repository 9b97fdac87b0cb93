/*
 * Sorts replays into kinds counted from 1, so an unset ReplayData type holds an unnamed 0.
 */
namespace Quillmere.Game;

public enum kREPLAY_TYPE { Title = 1, Story = 2, Ending = 3, Bonus = 4, Date = 5, Happy = 6, Hidden = 7 }
