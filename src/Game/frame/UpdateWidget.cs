using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Marks a widget changed every frame, so its geometry is rebuilt each frame (it follows something outside the toolkit).</summary>
public class UpdateWidget : Behaviour
{
    public Widget? m_Widget;

    protected override void Start() => m_Widget ??= GetComponent<Widget>();

    protected override void Update() => m_Widget?.MarkChanged();
}
