namespace Quillmere.Game;

/// <summary>The episode's title card (minimal stand-in: hands over to play at once and closes).</summary>
public partial class UIStoryLogo : WLayer
{
    public DirectionData? m_Data;
    public Action? m_EndAnimationCallback;

    public void UpdateUI(DirectionData? data, Action? callback)
    {
        m_Data = data;
        m_EndAnimationCallback = callback;
        EndAnimationEvent();
    }

    public void EndAnimationEvent()
    {
        var callback = m_EndAnimationCallback;
        m_EndAnimationCallback = null;
        callback?.Invoke();
        GameManager.Instance.Pop<UIStoryLogo>();
    }
}
