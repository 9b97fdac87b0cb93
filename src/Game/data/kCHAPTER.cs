/*
 * Numbers the chapters for StoryMapData.CHAPTER; 0 means none, so an unset field belongs to no
 * chapter.
 */
namespace Quillmere.Game;

public enum kCHAPTER { None = 0, Chapter1 = 1, Chapter2 = 2, Chapter3 = 3, Chapter4 = 4, Torvik = 5, Mirande = 6, Dolvere = 7, Isko = 8, Hidden = 9 }
