using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Sizes a name plate to its name, once per change of the name.</summary>
public class NamePlateFit : WObject
{
    private const float kPADDING = 56;
    private const float kMIN_WIDTH = 160;

    private Sprite? m_Plate;
    private Label? m_Label;
    private string? m_Fitted;

    public void Bind(Sprite plate, Label label)
    {
        m_Plate = plate;
        m_Label = label;
    }

    protected override void LateUpdate()
    {
        if (m_Plate == null || m_Label == null || m_Fitted == m_Label.Text) return;
        m_Fitted = m_Label.Text;
        m_Plate.Width = MathF.Max(kMIN_WIDTH, m_Label.PrintedSize.X + kPADDING);
        // The name sits in the middle of its plate, whichever end the plate grows from.
        var centre = (0.5f - m_Plate.Pivot.X) * m_Plate.Width;
        m_Label.Transform.LocalPosition = m_Plate.Transform.LocalPosition + new System.Numerics.Vector3(centre, 0, 0);
    }

    public override void DisposeObject() { }
}
