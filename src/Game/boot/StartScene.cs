using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The first scene: the tagged objects the managers find by tag, then the start object.</summary>
public static class StartScene
{
    public static void Build()
    {
        // The widget root draws every layer the layer stack opens under it.
        WidgetRoot.Create(kTAG.UIRoot.ToString()).SceneObject.Tag = kTAG.UIRoot.ToString();
        // The story's stage is seen through it; the interface is not.
        Tagged(kTAG.MainCamera).AddComponent<SceneCamera>();
        Tagged(kTAG.AudioSourceForBGM).AddComponent<AudioSource>();
        Tagged(kTAG.AudioSourceForEffect).AddComponent<AudioSource>();
        Tagged(kTAG.AudioSourceForStoryEffect).AddComponent<AudioSource>();
        // Last, so that everything it looks up by tag already exists when it wakes.
        Tagged(kTAG.Initialization).AddComponent<Initialization>();
    }

    private static SceneObject Tagged(kTAG tag) => new(tag.ToString()) { Tag = tag.ToString() };
}
