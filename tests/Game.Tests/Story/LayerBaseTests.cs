/*
 * Checks what the story layers share: when one counts as running, when its end callback fires, and
 * how the default set is opened. xUnit builds a new instance for each test, so the fixture is
 * created with the field and torn down in Dispose. The callback tests drive the recording
 * background layer directly. The last test swaps the recording layers for the game's own and
 * inspects the result.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

public sealed class LayerBaseTests : IDisposable
{
    private readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cast holds only while the background slot contains the recording layer, so a test that
    /// loads the default layers must not go through this property.
    /// </summary>
    private RecBackground Layer => (RecBackground)f.VN.m_Background!;

    [Fact]
    public void A_hidden_layer_never_counts_as_running()
    {
        Layer.EnableDirection = true;
        Layer.Show();
        Assert.True(Layer.IsEnableDirection());
        Layer.Hide();
        // Hide leaves the raw flag up. Only the check that also looks at visibility turns false,
        // and the manager's answer follows it.
        Assert.True(Layer.EnableDirection);
        Assert.False(Layer.IsEnableDirection());
        Assert.False(f.VN.IsEnableDirection());
    }

    [Fact]
    public void Finishing_an_idle_layer_calls_nothing_and_lowering_the_flag_always_tells()
    {
        var calls = 0;
        var told = 0;
        UIBaseVNLayer.OnFinishDirectionEvent += () => told++;
        Layer.UpdateEndCallback(() => calls++);
        Layer.FinishDirection();
        Assert.Equal(0, calls);
        // The flag is already down, yet both assignments raise the event, giving 2. The idle
        // finish above raised none.
        Layer.EnableDirection = false;
        Layer.EnableDirection = false;
        Assert.Equal(2, told);
    }

    [Fact]
    public void The_end_callback_is_cleared_before_it_runs_so_a_new_one_set_inside_it_is_kept()
    {
        var log = new List<string>();
        Layer.UpdateEndCallback(() =>
        {
            log.Add("first");
            Layer.UpdateEndCallback(() => log.Add("second"));
        });
        Layer.ExecuteEndCallback();
        // The second call runs the callback set inside the first, and the third finds nothing
        // left. Clearing after the run would have lost "second".
        Layer.ExecuteEndCallback();
        Layer.ExecuteEndCallback();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Story_layers_are_never_the_top_layer_nor_take_the_back_key()
    {
        Layer.Show();
        Assert.False(Layer.IsEscapeEvent);
        Assert.False(Layer.IsTopCheckable);
        // A story layer shown above the option bar still leaves the bar on top.
        f.VN.m_Reward!.Depth = 999;
        f.VN.m_Reward.Show();
        Assert.True(GameManager.Instance.IsTop<UIStoryOption>());
    }

    [Fact]
    public void The_story_layers_open_hidden_in_their_fixed_order()
    {
        f.VN.DisposeObject();
        f.Host.Step();
        StoryManager.Instance.LoadDefaultResources();
        var vn = StoryManager.Instance;
        // The option bar also sits under this root, so it is filtered out before the
        // order-sensitive comparison.
        var opened = f.UIRoot.Transform.Children.Select(c => c.SceneObject.Name).Where(n => n != "UIStoryOption").ToList();
        Assert.Equal(new[] { "UISelect", "UIBackground", "UIScreenEffect", "UIScript", "UICharacterLayer", "UIIllust", "UIStoryToast", "UIChatting" }, opened);
        Assert.IsType<UISelect>(vn.m_Select);
        Assert.IsType<UIScript>(vn.m_Script);
        Assert.IsType<UIStoryToast>(vn.m_Reward);
        Assert.All(f.UIRoot.Transform.Children.Where(c => c.SceneObject.Name != "UIStoryOption"), c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.IsType<UIChatting>(vn.m_Chatting);
        // The row inspector only comes with the developer's switch; no episode has tap regions.
        Assert.Null(vn.m_Debug);
        Assert.Null(vn.m_Inference);
        // The stage is seen through the scene camera; the dialogue is not.
        Assert.NotNull(vn.m_Background!.GetComponent<SceneCameraSpace>());
        Assert.NotNull(vn.m_Character!.GetComponent<SceneCameraSpace>());
        Assert.NotNull(vn.m_Illust!.GetComponent<SceneCameraSpace>());
        Assert.Null(vn.m_Script!.GetComponent<SceneCameraSpace>());
    }
}
