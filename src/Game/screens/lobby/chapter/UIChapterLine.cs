using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A pooled trail between two map spots, laid from the later spot towards the one it follows.</summary>
public partial class UIChapterLine : WObject
{
    public const float kLINE_WIDTH = 12;

    public Sprite? m_Sprite;
    public int kDEFAULT_WIDTH;

    public override void DisposeObject() => PoolManager.Instance.Push<UIChapterLine>(this);

    public void UpdateUI(Vector3 start, Vector3 end, int extra)
    {
        // A line going up starts 15 units away from the side the upper spot lies on.
        if (start.Y < end.Y)
        {
            if (start.X > end.X) start.X += 15;
            if (start.X < end.X) start.X -= 15;
        }
        CacheTransform.LocalPosition = start;
        var angle = MathF.Atan2(end.Y - start.Y, end.X - start.X);
        var length = (int)Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
        if (m_Sprite != null)
        {
            m_Sprite.Width = kLINE_WIDTH;
            m_Sprite.Height = extra + length + kDEFAULT_WIDTH;
            m_Sprite.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + MathF.PI / 2);
        }
        Show();
    }
}
