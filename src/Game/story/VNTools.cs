namespace Quillmere.Game;

/// <summary>Where the story player's loaders read from; the game always reads the asset bundles.</summary>
public static class VNTools
{
    public enum kRESOURCE_PATH { AseetBundle = 0, ResourcesFolder = 1 }

    public static kRESOURCE_PATH ResourcePath { get; set; } = kRESOURCE_PATH.AseetBundle;

    public static void Initialization() => ResourcePath = kRESOURCE_PATH.AseetBundle;
}
