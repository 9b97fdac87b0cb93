using System.Numerics;

namespace Quillmere.Game;

/// <summary>One spot of a chapter map.</summary>
public class StoryMapData
{
    public enum kDIRECTION { Top = 0, Bottom = 1 }

    public int INDEX;
    public kCHAPTER CHAPTER;
    public int NUMBER;
    public List<IndexData> ROOT = new();
    /// <summary>Episodes of the spot; the first is its main episode.</summary>
    public List<IndexData> DIRECTION_INDEX = new();
    public TargetPosData POS = new();

    /// <summary>0 for a spot without episodes (a content error).</summary>
    public int MainDirectionIndex => DIRECTION_INDEX.Count > 0 ? DIRECTION_INDEX[0].INDEX : 0;

    public DirectionData? MainDirectionData => DIRECTION_INDEX.Count > 0 ? StoryManager.Instance.GetDirectionData(MainDirectionIndex) : null;

    /// <summary>Where the map's connecting line meets the spot; bad endings sit lower and higher.</summary>
    public Vector3 GetConnectPosition(kDIRECTION direction)
    {
        var isBad = MainDirectionData?.TYPE == DirectionData.kTYPE.BadEnding;
        float y = POS.Y;
        if (direction == kDIRECTION.Bottom) y = POS.Y - (isBad ? 70 : 55);
        else if (direction == kDIRECTION.Top) y = POS.Y + (isBad ? 65 : 50);
        return new Vector3(POS.X, y, 0);
    }
}
