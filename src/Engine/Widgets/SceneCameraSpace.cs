namespace Quillmere.Engine;

/// <summary>Marks a widget subtree (a story stage layer) as seen through the scene camera.</summary>
public sealed class SceneCameraSpace : Component
{
}
