using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Base of every screen, popup and overlay; the layer stack orders and addresses them.</summary>
public class WLayer : WObject
{
    protected Panel? m_Panel;
    protected Action? m_ActionOfDispose;

    public int Depth { get; set; }
    public bool IsEscapeEvent { get; set; }
    public bool IsTopCheckable { get; set; }

    /// <summary>Runs the dispose action once; the layer stack destroys the object.</summary>
    public override void DisposeObject()
    {
        if (m_ActionOfDispose == null) return;
        var action = m_ActionOfDispose;
        m_ActionOfDispose = null;
        action();
    }

    public override void Show()
    {
        base.Show();
        GameManager.Instance.CheckTopLayer();
    }

    public override void Hide()
    {
        base.Hide();
        GameManager.Instance.CheckTopLayer();
    }

    public virtual void OnEscapeEvent() { }

    /// <summary>Each screen reads the value as its own kNOTIFY and ignores the rest.</summary>
    public virtual void Notify(Enum value) { }

    public virtual bool CheckResult(Enum value) => false;

    public virtual void ReceiveObject(Enum value, WObject obj) { }

    public virtual void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
    }

    public void UpdateDepth()
    {
        m_Panel = CacheGameObject.GetComponent<Panel>();
        if (m_Panel != null) Depth = m_Panel.Depth;
    }

    public void SetDisposeCallback(Action? action) => m_ActionOfDispose = action;
}
