/*
 * Shows a short text, at once or after a delay, then returns itself to the pool. Show hides the
 * text, takes a stacking depth and reveals the text through SetTextVisible, which starts the clock
 * that Update runs until EndCallback. The static counters are shared by all toasts and start again
 * once as many have been disposed as were shown.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A pooled short message; toasts shown while others are visible stack above them.</summary>
public partial class UIToast : WLayer
{
    public Label? m_LabelText;
    public Sprite? m_SpriteBG;
    public Panel? m_RootOfPanel;
    private static int m_Depth;
    private static int m_Count;
    private static int m_DisposeCount;

    /// <summary>Seconds the text stays before the toast ends (its animation's length).</summary>
    public float m_AnimationLength = 1.6f;
    /// <summary>
    /// Seconds since the text appeared; negative means the clock is stopped.
    /// </summary>
    private float m_VisibleTime = -1f;
    private bool m_IsOut;

    internal static int BaseDepth => m_Depth;

    public void Show(string text, Action? callback, float delay)
    {
        SetTextVisible(false);
        base.Show();
        m_IsOut = true;
        m_Count++;
        // The base is read from the root panel once and kept until ResetCounters. With 1100, the
        // first toast gets 1101 and the next 1102.
        if (m_Depth == 0) m_Depth = CacheGameObject.GetComponent<Panel>()?.Depth ?? 0;
        if (m_RootOfPanel != null) m_RootOfPanel.Depth = m_Depth + m_Count;
        if (m_LabelText != null)
        {
            m_LabelText.Text = text ?? "";
            m_LabelText.MakePixelPerfect();
        }
        // The callback runs when the text appears, not when the toast closes.
        if (delay != 0f) StartCoroutine(ShowInvoke(delay, callback));
        else
        {
            SetTextVisible(true);
            callback?.Invoke();
        }
    }

    public void Show(int code, Action? callback, float delay, bool useLocalData) =>
        Show(useLocalData ? TextManager.Instance.GetLocalText(code) : TextManager.Instance.GetBundleText(code), callback, delay);

    public System.Collections.IEnumerator ShowInvoke(float delay, Action? callback)
    {
        yield return YieldManager.Instance.GetYield(delay);
        SetTextVisible(true);
        callback?.Invoke();
    }

    public void EndCallback() => DisposeObject();

    public override void DisposeObject()
    {
        // A second call before the next Show would count the toast twice and push it twice, so it
        // stops here.
        if (!m_IsOut) return;
        m_IsOut = false;
        m_VisibleTime = -1f;
        m_DisposeCount++;
        // Counting restarts only when no toast is out. With two shown and one closed, the next
        // still gets base + 3, above the one remaining.
        if (m_DisposeCount == m_Count)
        {
            m_Count = 0;
            m_DisposeCount = 0;
        }
        PoolManager.Instance.Push<UIToast>(this);
    }

    protected override void Update()
    {
        // Stands for the toast's animation: its end event closes the toast.
        if (m_VisibleTime < 0f) return;
        m_VisibleTime += Time.DeltaTime;
        if (m_VisibleTime >= m_AnimationLength) EndCallback();
    }

    private void SetTextVisible(bool visible)
    {
        // Only the text's object is switched; the toast's own object is left as it is.
        m_RootOfPanel?.SceneObject.SetActive(visible);
        m_VisibleTime = visible ? 0f : -1f;
    }

    /// <summary>Forgets toasts that went away without closing (a torn-down scene).</summary>
    internal static void ResetCounters()
    {
        m_Depth = 0;
        m_Count = 0;
        m_DisposeCount = 0;
    }
}
