using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The dialogue layer (minimal stand-in: shows the row's line and speaker at once in a plain box and
/// ends its step; typing, talk boxes and face chips come with the dialogue layer itself).
/// </summary>
public partial class UIScript : UIBaseScript
{
    public enum kNOTIFY { UpdateChar6Position = 0, CheckAuto = 1 }

    public SceneObject? m_RootOfBox;
    public Label? m_LabelOfScript;
    public Label? m_LabelOfName;
    public VNScriptData? m_Data;

    public override string GetText() => m_LabelOfScript?.Text ?? "";

    public override Label? GetLabelWithType() => m_LabelOfScript;

    public override void UpdateUI(VNScriptData data, bool isSkip, Action? callback)
    {
        UpdateEndCallback(callback);
        m_Data = data;
        var line = data.Script;
        if (string.IsNullOrEmpty(line))
        {
            Hide();
            ExecuteEndCallback();
            return;
        }
        var name = DataManager.HasInstance ? DataManager.Instance.UserData?.Name ?? "" : "";
        if (m_LabelOfScript != null) m_LabelOfScript.Text = line.Replace("{0}", name);
        if (m_LabelOfName != null)
            m_LabelOfName.Text = data.NAME_CODE switch
            {
                0 => "",
                1 => name,
                _ => TextManager.Instance.GetBundleText(data.NAME_CODE),
            };
        Show();
        ExecuteEndCallback();
    }

    public override void FinishDirection()
    {
        if (!m_IsEnableDirection) return;
        StopVNCoroutine();
        m_IsScriptDirection = false;
        EndDirection();
    }
}
