namespace Quillmere.Game;

/// <summary>The objects that are switched off and on together (decorations the player can hide to enjoy the picture).</summary>
public class EnjoyHideManager : SingletonGameObject<EnjoyHideManager>
{
    public enum kSTATE { None = 0, Show = 1, Hide = 2 }

    public List<EnjoyHideLayer> m_List = new();

    public kSTATE State { get; private set; } = kSTATE.None;

    public void Add(EnjoyHideLayer layer)
    {
        if (!m_List.Contains(layer)) m_List.Add(layer);
    }

    public void Remove(EnjoyHideLayer layer) => m_List.Remove(layer);

    public override void Hide()
    {
        if (m_List.Count == 0) return;
        foreach (var layer in m_List.ToArray()) layer.CacheGameObject.SetActive(false);
        State = kSTATE.Hide;
    }

    public override void Show()
    {
        if (m_List.Count == 0) return;
        foreach (var layer in m_List.ToArray()) layer.CacheGameObject.SetActive(true);
        State = kSTATE.Show;
    }
}
