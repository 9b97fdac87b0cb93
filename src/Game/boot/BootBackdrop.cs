using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The dusk sky behind every screen: dusk blue at the top, fading towards lamp-light at the bottom.</summary>
public sealed class BootBackdrop : IDrawSystem
{
    private const int kBands = 64;
    private static readonly Color kTop = Color.FromRgba(0x16, 0x1f, 0x36);
    private static readonly Color kMiddle = Color.FromRgba(0x2c, 0x3d, 0x66);
    private static readonly Color kBottom = Color.FromRgba(0x8a, 0x6a, 0x4e);
    private readonly FillRectCommand[] m_Bands = new FillRectCommand[kBands];
    private float m_Height;

    public void Layout() { }

    public void Draw(DrawList list)
    {
        list.ClearColor = kTop;
        // The screen grows past 1280 units on a taller window: the gradient spans all of it.
        var height = WidgetRoot.Current?.ScreenHeight ?? EngineInfo.DesignHeight;
        if (height != m_Height) Build(height);
        foreach (var band in m_Bands) list.Add(band);
    }

    private void Build(float h)
    {
        m_Height = h;
        float w = EngineInfo.DesignWidth;
        var bandHeight = h / kBands;
        for (var i = 0; i < kBands; i++)
        {
            var t = (i + 0.5f) / kBands;
            // Most of the sky stays blue; the warm light only rises in the lowest third.
            var color = t < 0.66f ? Color.Lerp(kTop, kMiddle, t / 0.66f) : Color.Lerp(kMiddle, kBottom, (t - 0.66f) / 0.34f);
            // A hair of overlap so no seam shows between bands after scaling.
            m_Bands[i] = new FillRectCommand(new RectF(0, i * bandHeight, w, bandHeight + 1), color);
        }
    }
}
