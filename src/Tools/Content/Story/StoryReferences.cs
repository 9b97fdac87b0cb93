namespace Quillmere.Tools.Content.Story;

/// <summary>What a script row may name: the choice table's rows, the episodes' script files, the assets the bundles hold and the server text codes.</summary>
public sealed class StoryReferences
{
    /// <summary>Choice rows by group: (SELECT_INDEX, BUTTON_INDEX) in table order.</summary>
    public Dictionary<int, List<(int SelectIndex, int ButtonIndex)>> Choices { get; } = new();
    public HashSet<string> EpisodeFiles { get; } = new(StringComparer.Ordinal);
    /// <summary>Asset paths without their extension ("Textures/BG/Mere_Night", "Sounds/BGM/TITLE").</summary>
    public HashSet<string> Assets { get; } = new(StringComparer.Ordinal);
    public HashSet<int> TextCodes { get; } = new();
}
