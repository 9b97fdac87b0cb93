using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Base of every screen, popup and overlay.</summary>
public class WLayer : WObject
{
    protected Panel? m_Panel;
    protected Action? m_ActionOfDispose;

    public int Depth { get; set; }
    public bool IsEscapeEvent { get; set; }
    public bool IsTopCheckable { get; set; }

    public void UpdateDepth()
    {
        m_Panel = CacheGameObject.GetComponent<Panel>();
        if (m_Panel != null) Depth = m_Panel.Depth;
    }

    public void SetDisposeCallback(Action? action) => m_ActionOfDispose = action;

    public override void DisposeObject()
    {
        var action = m_ActionOfDispose;
        m_ActionOfDispose = null;
        action?.Invoke();
    }

    public override void Show()
    {
        base.Show();
        if (GameManager.HasInstance) GameManager.Instance.CheckTopLayer();
    }

    public override void Hide()
    {
        base.Hide();
        if (GameManager.HasInstance) GameManager.Instance.CheckTopLayer();
    }

    public virtual void OnEscapeEvent() { }
    public virtual void Notify(Enum value) { }
    public virtual bool CheckResult(Enum value) => false;
    public virtual void ReceiveObject(Enum value, WObject obj) { }

    public virtual void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
    }
}
