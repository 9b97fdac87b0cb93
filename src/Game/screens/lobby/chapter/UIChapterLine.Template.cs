using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIChapterLine
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_CHAPTER_LINE, () =>
    {
        var root = new SceneObject("UIChapterLine");
        var line = root.AddComponent<UIChapterLine>();
        line.kDEFAULT_WIDTH = 0;
        // The trail hangs from the start point; turned by the angle plus a quarter turn it points at the end.
        line.m_Sprite = ChapterArt.Child(root, "Trail", "chapter_line", kLINE_WIDTH, 100, 5);
        line.m_Sprite.Type = SpriteType.Tiled;
        line.m_Sprite.Pivot = new Vector2(0.5f, 1f);
        return root;
    });
}
