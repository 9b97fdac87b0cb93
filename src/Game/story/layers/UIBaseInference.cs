using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Base of a tap-region layer: it holds the regions of the row's group and, while running, turns the
/// release of the primary touch into the region it lands in (the first in list order wins), at the
/// next fixed step. A concrete layer ends its running state itself, in <see cref="OnSelected"/> or
/// <see cref="FinishDirection"/>.
/// </summary>
public abstract class UIBaseInference : UIBaseVNLayer
{
    public List<VNInferenceData>? m_List;

    public virtual void UpdateUI(string? imageName, List<VNInferenceData> regions)
    {
        m_List = regions;
        EnableDirection = true;
        Show();
    }

    public virtual void OnSelected(int index) { }

    public override void FinishDirection() { }

    public override void DisposeObject()
    {
        m_List?.Clear();
        m_List = null;
        base.DisposeObject();
    }

    // A release is kept until the next fixed step: frames without a fixed step must not lose it.
    private System.Numerics.Vector2? m_Released;

    protected override void Update()
    {
        if (!IsEnableDirection()) { m_Released = null; return; }
        foreach (var touch in Input.Touches)
            if (touch.FingerId == 0 && touch.Phase == TouchPhase.Ended) m_Released = touch.Position;
    }

    protected override void FixedUpdate()
    {
        if (m_Released is not { } at) return;
        m_Released = null;
        if (!IsEnableDirection() || m_List == null) return;
        var region = FindRegion(m_List, ToGameScreen(at, PointerScreenSize(), GameScreenSize()));
        if (region != null) OnSelected(region.INDEX);
    }

    /// <summary>
    /// A pointer position (design units, y down, across the screen the pointer moves on) in game-screen
    /// units with the origin at the top left.
    /// </summary>
    public static System.Numerics.Vector2 ToGameScreen(System.Numerics.Vector2 pointer, System.Numerics.Vector2 pointerScreen, System.Numerics.Vector2 gameScreen)
    {
        if (pointerScreen.X <= 0 || pointerScreen.Y <= 0) return pointer;
        return new System.Numerics.Vector2(gameScreen.X / pointerScreen.X * pointer.X, gameScreen.Y / pointerScreen.Y * pointer.Y);
    }

    /// <summary>The first region whose rectangle holds the point (edges included); none when it lands outside them all.</summary>
    public static VNInferenceData? FindRegion(List<VNInferenceData> regions, System.Numerics.Vector2 at)
    {
        foreach (var r in regions)
            if (at.X >= r.X && at.X <= r.X + r.WIDTH && at.Y >= r.Y && at.Y <= r.Y + r.HEIGHT) return r;
        return null;
    }

    private static System.Numerics.Vector2 PointerScreenSize() =>
        WidgetRoot.Current is { } root ? new System.Numerics.Vector2(root.ScreenWidth, root.ScreenHeight) : GameScreenSize();

    private static System.Numerics.Vector2 GameScreenSize()
    {
        var size = GameManager.HasInstance ? GameManager.Instance.GameScreenSize : System.Numerics.Vector2.Zero;
        return size == System.Numerics.Vector2.Zero ? new System.Numerics.Vector2(EngineInfo.DesignWidth, EngineInfo.DesignHeight) : size;
    }
}
