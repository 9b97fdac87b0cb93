using System.Collections;
using System.Text;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Base of the dialogue layer: types a row's line out one unit a frame at most (a unit is one character
/// or one whole markup tag), and ends its step when the line is typed, flushed by a tap, or empty.
/// </summary>
public abstract class UIBaseScript : UIBaseVNLayer
{
    public const string kDEFAULT_TEXT_COLOR_HEXADECIMAL = TypingUnitSplitter.kDEFAULT_TEXT_COLOR_HEXADECIMAL;
    /// <summary>Pause after the last unit, in auto mode only.</summary>
    public const float kTYPING_END_DELAY = 0.25f;
    /// <summary>Seconds of scaled time per unit.</summary>
    public const float kTYPING_DELAY = 0.025f;

    public SceneObject? m_RootOfTalkBox;
    public SceneObject? m_RootOfName;
    public Label? m_LabelOfName;
    public Label? m_LabelOfTalkBoxScript;
    public Label? m_LabelOfNoneTalkBoxScript;
    public List<VNScriptPosition> m_ListOfPosition = new();

    public Queue<string> m_TextQueue = new();
    public VNScriptData? m_Data;
    /// <summary>Units are being typed: the characters' mouths move meanwhile.</summary>
    public bool m_IsScriptDirection;
    public bool m_IsEndTypingDelay;

    private readonly TypingUnitSplitter m_Splitter = new();
    private readonly StringBuilder m_Typed = new();
    private Label? m_TypingLabel;

    /// <summary>The text typed so far (the whole line once it is done).</summary>
    public string TypedText => m_Typed.ToString();

    public override void DisposeObject()
    {
        m_Data = null;
        base.DisposeObject();
    }

    public virtual string GetText() => "";

    /// <summary>Shows one row's line; the end callback runs once when the line is typed, flushed or empty.</summary>
    public virtual void UpdateUI(VNScriptData data, bool isSkip, Action? endCallback)
    {
        // A routine still typing the previous line must not write into this one.
        StopVNCoroutine();
        m_IsScriptDirection = false;
        m_Data = data;
        UpdateEndCallback(endCallback);
        var text = GetText();
        if (string.IsNullOrEmpty(text))
        {
            m_IsEnableDirection = false;
            Hide();
            ExecuteEndCallback();
            return;
        }
        EnableDirection = true;
        Show();
        SplitText(text);
        UpdateName();
        UpdateTalkBox();
        UpdateTorso(data.FACE_CHIP);
        m_TypingLabel = GetLabelWithType();
        m_Coroutine = StartCoroutine(UpdateScript());
    }

    public virtual void UpdateName()
    {
        if (m_Data == null || m_LabelOfName == null) return;
        m_RootOfName?.SetActive(m_Data.NAME_CODE != 0);
        m_LabelOfName.Text = m_Data.NAME_CODE == 0 ? "" : TextManager.Instance.GetBundleText(m_Data.NAME_CODE);
    }

    /// <summary>The plain box: placed by the row's TYPE, hidden for a line without a box.</summary>
    public virtual void UpdateTalkBox()
    {
        if (m_Data == null || m_RootOfTalkBox == null) return;
        var type = (int)m_Data.TYPE;
        var none = m_Data.TYPE == VNScriptData.kTYPE.NoneTalkBox;
        m_RootOfTalkBox.SetActive(!none);
        if (!none)
        {
            var pos = m_ListOfPosition.Find(p => p.TYPE == type)?.POS ?? System.Numerics.Vector2.Zero;
            m_RootOfTalkBox.Transform.LocalPosition = new System.Numerics.Vector3(pos.X, pos.Y, 0);
        }
        m_LabelOfNoneTalkBoxScript?.SceneObject.SetActive(none);
    }

    public virtual void UpdateTorso(int faceChip) { }

    /// <summary>The label the line is typed into.</summary>
    public virtual Label? GetLabelWithType() =>
        m_Data?.TYPE == VNScriptData.kTYPE.NoneTalkBox ? m_LabelOfNoneTalkBoxScript : m_LabelOfTalkBoxScript;

    /// <summary>Cuts the line into typing units (tags kept whole, default colour around uncoloured text).</summary>
    public void SplitText(string text) => m_Splitter.SplitText(text, m_TextQueue);

    /// <summary>Types one unit whenever a unit's time has passed, never more than one a frame; the surplus carries over.</summary>
    private IEnumerator UpdateScript()
    {
        m_Typed.Clear();
        if (m_TypingLabel != null) m_TypingLabel.Text = "";
        m_IsScriptDirection = true;
        var t = 0f;
        while (m_TextQueue.Count > 0)
        {
            yield return null;
            var speed = m_Data == null || m_Data.SPEED == 0f ? 1f : m_Data.SPEED;
            t += Time.DeltaTime * speed;
            if (t >= kTYPING_DELAY && m_TextQueue.Count > 0)
            {
                m_Typed.Append(m_TextQueue.Dequeue());
                if (m_TypingLabel != null) m_TypingLabel.Text = m_Typed.ToString();
                t -= kTYPING_DELAY;
            }
        }
        m_IsScriptDirection = false;
        if (m_IsEndTypingDelay)
        {
            var wait = 0f;
            while (wait < kTYPING_END_DELAY)
            {
                yield return null;
                wait += Time.DeltaTime;
            }
        }
        EndDirection();
    }

    /// <summary>
    /// A tap shows the whole line at once and ends the step (also during the end pause); a line marked
    /// to type out by itself refuses and keeps typing.
    /// </summary>
    public override void FinishDirection()
    {
        if (!m_IsEnableDirection || m_Data == null || m_Data.AUTO) return;
        StopVNCoroutine();
        while (m_TextQueue.Count > 0) m_Typed.Append(m_TextQueue.Dequeue());
        if (m_TypingLabel != null) m_TypingLabel.Text = m_Typed.ToString();
        m_IsScriptDirection = false;
        EndDirection();
    }

    /// <summary>Whether this line refuses to be finished by a tap (it types out by itself).</summary>
    public bool IsRefusingFinish => m_IsEnableDirection && m_Data is { AUTO: true };
}
