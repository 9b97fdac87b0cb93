namespace Quillmere.Engine;

/// <summary>A widget panel: a layer of widgets drawn in depth order.</summary>
public class Panel : Behaviour
{
    public int Depth { get; set; }
    public float Alpha { get; set; } = 1f;
}
