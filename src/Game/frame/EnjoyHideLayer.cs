namespace Quillmere.Game;

/// <summary>Marks its object as one the hide registry switches off and on.</summary>
public class EnjoyHideLayer : WObject
{
    protected override void Awake() => EnjoyHideManager.Instance.Add(this);

    protected override void OnDestroy()
    {
        if (EnjoyHideManager.HasInstance) EnjoyHideManager.Instance.Remove(this);
    }

    public override void DisposeObject() { }
}
