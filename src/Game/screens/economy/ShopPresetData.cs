using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The widget roots of one shop page, set on the shop screen's template.</summary>
public class ShopPresetData
{
    public SceneObject? RootOfParent;
    public SceneObject? RootOfParentOnTab;
    public SceneObject? RootOfParentOffTab;
    public List<SceneObject> RootOfChild = new();
    public List<SceneObject> RootOfChildOnTab = new();
    public List<SceneObject> RootOfChildOffTab = new();
    public List<Grid> GridsOfTab = new();
    public List<ScrollView> ScrollViewsOfTab = new();
}
