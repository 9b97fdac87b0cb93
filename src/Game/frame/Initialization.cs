using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The start object of the first scene: brings the managers up in their fixed order when the
/// engine creates it. For now it sets up the layer stack and the pool root.
/// </summary>
public class Initialization : WObject
{
    // Consent test mode, carried by the start object; the consent manager keeps its own.
    public bool m_IsTestModeOfGDPR;
    public List<string> m_ListOfTestID = new();

    protected override void Awake()
    {
        GameManager.Instance.Initialization(kTAG.UIRoot, EngineInfo.DesignWidth, EngineInfo.DesignHeight, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
    }

    /// <summary>Lives as long as the scene.</summary>
    public override void DisposeObject() { }
}
