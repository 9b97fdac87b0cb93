/*
 * Boots the whole game headless and checks what the boot leaves behind: tagged objects, the UI
 * root, screen size, frame rate and running frames. GameApp.StartHeadless runs in the field
 * initializer, so the game is already up when a test body starts. Dispose takes down the manager,
 * then the host, and finally the static hooks, which outlive both.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Frame;

public class StartSceneTests : IDisposable
{
    private readonly HeadlessHost host = GameApp.StartHeadless();

    public void Dispose()
    {
        GameManager.Instance.DisposeObject();
        host.Dispose();
        // The boot wired the static hooks to this run's managers.
        StartWiring.Reset();
    }

    [Fact]
    public void Boot_places_the_tagged_objects_and_sets_up_the_layer_stack_and_pool_root()
    {
        // Walks the enum itself, so a new kTAG value fails here until the boot places an object
        // with that tag.
        foreach (var tag in Enum.GetValues<kTAG>())
            Assert.NotNull(SceneObject.FindWithTag(tag.ToString()));
        foreach (var tag in new[] { kTAG.AudioSourceForBGM, kTAG.AudioSourceForEffect, kTAG.AudioSourceForStoryEffect })
            Assert.NotNull(SceneObject.FindWithTag(tag.ToString())!.GetComponent<AudioSource>());
        Assert.NotNull(SceneObject.FindWithTag(nameof(kTAG.Initialization))!.GetComponent<Initialization>());

        var root = SceneObject.FindWithTag(nameof(kTAG.UIRoot))!.Transform;
        Assert.Same(root, GameManager.Instance.GetUIRoot());
        Assert.Equal(new System.Numerics.Vector2(720, 1280), GameManager.Instance.GameScreenSize);
        Assert.Equal(60, Time.TargetFrameRate);

        PoolManager.Instance.Create<Cell>(FrameWorld.Template<Cell>(null), 1);
        // A null parent falls back to the pool manager's root, so this shows that the boot handed
        // it the same UI root.
        Assert.Same(root, PoolManager.Instance.Pop(typeof(Cell), null)!.Transform.Parent);
    }

    [Fact]
    public void The_booted_game_runs_frames_and_draws_its_backdrop()
    {
        host.StepFrames(30);
        Assert.Equal(30, host.Renderer.FramesRendered);
        Assert.NotEmpty(host.Renderer.LastFrame);
        Assert.True(host.Renderer.LastFrame.OfType<FillRectCommand>().Select(c => c.Color).Distinct().Count() > 1);
        // 30 frames of 1/60 s make 0.5 s, compared to three decimal places.
        Assert.Equal(0.5f, GameManager.Instance.GetPlayTime(), 3);
    }
}
