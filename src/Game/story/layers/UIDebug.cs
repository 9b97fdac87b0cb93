using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The developer's row inspector over the story: the episode's script file, the row's branch tag and how
/// far through the script play is, as text and as a gauge. It never holds play up.
/// </summary>
public partial class UIDebug : UIBaseVNDebug
{
    public Label? m_Label;
    public SceneObject? m_Root;
    public Sprite? m_SpriteOfGauge;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
    }

    public override void UpdateUI(VNStoryData row, int length, Action? callback)
    {
        var vn = StoryManager.Instance;
        var index = vn.GetCurrentIndex();
        if (m_Label != null)
            m_Label.Text = $"FILE : {vn.m_CurrentDirection?.DIRECTION_FILE}\nSELECT TYPE : {row.SCRIPT.SELECT_TYPE}\n{index}/{length}";
        if (m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = length <= 0 ? 0 : (float)index / length;
        m_Root?.SetActive(true);
        Show();
        FinishDirection();
        callback?.Invoke();
    }

    public override void FinishDirection() => EnableDirection = false;
}
