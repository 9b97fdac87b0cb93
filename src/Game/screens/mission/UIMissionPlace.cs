using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A place-picture holder of the mission page's layout; the page fills its pictures itself.</summary>
public class UIMissionPlace : WObject
{
    public int m_MissionIndex;
    public TextureWidget? m_PlaceTexture;
    public MissionData? m_Data;

    public void Init()
    {
        if (m_PlaceTexture != null) m_PlaceTexture.Enabled = false;
    }

    public void UpdateUI(int missionIndex) { }

    public void UpdateTexture(bool isEnable) { }

    public override void DisposeObject() { }
}
