/*
 * Reports that there is no notch whatever the device, and applying a notch area leaves the layout
 * as it is.
 */
using System.Numerics;

namespace Quillmere.Game;

/// <summary>Screen-notch handling; desktop windows have no notch.</summary>
public class NotchManager : SingletonObject<NotchManager>
{
    public enum kTYPE { Bottom = 0, Top = 1 }

    public const float kNOTCH_OFFSET = 30f;
    public Quillmere.Engine.Panel? m_UIRoot;

    public void ApplyNotchArea(Vector2 position, kTYPE type) { }

    public bool IsNotchDevice() => false;
}
