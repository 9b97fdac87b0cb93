/*
 * Carries a row's background to its layer; when rows are folded for a resume, one without
 * IMAGE_NAME keeps the earlier background.
 */
namespace Quillmere.Game;

/// <summary>A row's background picture and the effect it plays.</summary>
public class VNBackgroundData
{
    public enum kEFFECT
    {
        None = 0, FadeOut = 1, FadeIn = 2, FadeInOut = 3, FadeOutIn = 4, Flicker = 5, Tilt = 7, ZoomIn = 8, ZoomOut = 9,
        ZoomIn3Step = 10, ZoomOut3Step = 11, ExtremeZoomIn = 12, HorizontalRotate = 13, VerticalRotate = 14, Reset = 15,
        LookLeft = 17, LookRight = 18, LookAround = 19,
    }

    public string? IMAGE_NAME;
    public kEFFECT EFFECT;
    /// <summary>
    /// During auto-play, -1 is overwritten with 1 in this record.
    /// </summary>
    public float DURATION;
    public float VALUE;
}
