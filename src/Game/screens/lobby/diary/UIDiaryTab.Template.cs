/*
 * Registers the builder for a diary tab: it adds the component to a new root and has
 * DiaryArt.TabFace fill the sprites, label and red dot that the tab's update methods later switch.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIDiaryTab
{
    public const float kWIDTH = 108;
    public const float kHEIGHT = 76;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_DIARY_TAB, () =>
    {
        var root = new SceneObject("UIDiaryTab");
        var tab = root.AddComponent<UIDiaryTab>();
        DiaryArt.TabFace(root, kWIDTH, kHEIGHT, tab.OnTouch, out tab.m_SpriteOfInactive, out tab.m_SpriteOfActive, out tab.m_LabelOfName, out tab.m_RootOfRedDot);
        return root;
    });
}
