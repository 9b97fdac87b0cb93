using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public sealed class SceneCameraTests : IDisposable
{
    private readonly WidgetScene _s = new();
    private readonly SceneCamera _camera;

    public SceneCameraTests()
    {
        var o = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        _camera = o.AddComponent<SceneCamera>();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>A stage panel seen through the camera and an interface panel that is not, one 100 × 100 block each at the centre.</summary>
    private (Sprite stage, Sprite ui) Scene()
    {
        var stage = _s.Panel("Stage", 1);
        stage.SceneObject.AddComponent<SceneCameraSpace>();
        var ui = _s.Panel("Interface", 2);
        var a = _s.Block("StageBlock", stage.Transform, 0, 0, 100, 100, collider: true);
        a.Color = WidgetScene.Tag(10);
        var b = _s.Block("UiBlock", ui.Transform, 200, 0, 100, 100);
        b.Color = WidgetScene.Tag(20);
        return (a, b);
    }

    [Fact]
    public void Offsets_of_different_kinds_add_up_and_resetting_one_keeps_the_others()
    {
        _camera.SetOffset("Tilt", new Vector2(0, 320), size: 0.5f);
        _camera.SetOffset("Shake", new Vector2(4, -3));
        Assert.Equal(new Vector2(4, 317), _camera.Position);
        Assert.Equal(0.5f, _camera.OrthographicSize);

        // The shake ends: the tilt stays where it was, it is not snapped back to the origin.
        _camera.Reset("Shake");
        Assert.Equal(new Vector2(0, 320), _camera.Position);
        Assert.Equal(0.5f, _camera.OrthographicSize);

        // Setting a kind again replaces it rather than adding to it.
        _camera.SetOffset("Tilt", new Vector2(0, 100), size: 0.8f, rotation: 5);
        Assert.Equal(new Vector2(0, 100), _camera.Position);
        Assert.Equal(0.8f, _camera.OrthographicSize, 5);
        Assert.Equal(5f, _camera.Rotation);

        _camera.ResetAll();
        Assert.True(_camera.IsAtRest);
        Assert.Equal(Vector2.Zero, _camera.Position);
        Assert.Equal(1f, _camera.OrthographicSize);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_cannot_be_shown_counts_as_no_zoom(float size)
    {
        _camera.SetOffset("Zoom", Vector2.Zero, size);
        Assert.Equal(1f, _camera.OrthographicSize);
        Assert.True(float.IsFinite(_camera.ViewMatrix.M11));
    }

    [Fact]
    public void The_stage_is_drawn_through_the_camera_and_the_interface_is_not()
    {
        Scene();
        _s.Host.Step();
        var stageAtRest = _s.QuadsOf(10).Single();
        var uiAtRest = _s.QuadsOf(20).Single();
        Assert.Equal(new RectF(310, 590, 100, 100), stageAtRest);

        // Size 0.5 shows half the screen twice as large; the camera 50 units right moves the stage 100 pixels left.
        _camera.SetOffset("Zoom", new Vector2(50, 0), 0.5f);
        _s.Host.Step();
        var zoomed = _s.QuadsOf(10).Single();
        Assert.Equal(200, zoomed.Width, 3);
        Assert.Equal(200, zoomed.Height, 3);
        Assert.Equal(new Vector2(260, 640), zoomed.Center);
        Assert.Equal(uiAtRest, _s.QuadsOf(20).Single());

        // Turned a quarter: the square's bounds stay a square around the same centre.
        _camera.ResetAll();
        _camera.SetOffset("Tilt", Vector2.Zero, 1f, 90f);
        _s.Host.Step();
        var turned = _s.QuadsOf(10).Single();
        Assert.Equal(stageAtRest.Center.X, turned.Center.X, 3);
        Assert.Equal(stageAtRest.Center.Y, turned.Center.Y, 3);
        Assert.Equal(uiAtRest, _s.QuadsOf(20).Single());
    }

    [Fact]
    public void Touches_hit_the_stage_where_the_camera_shows_it()
    {
        var (stage, _) = Scene();
        _camera.SetOffset("Look", new Vector2(200, 0));
        _s.Host.Step();
        // At rest the block covers the centre; seen from 200 units right it lies 200 units left of it.
        Assert.Null(_s.Root.Raycast(WidgetScene.Screen(0, 0)));
        Assert.Same(stage.SceneObject, _s.Root.Raycast(WidgetScene.Screen(-200, 0))?.SceneObject);
        _camera.Reset("Look");
        Assert.Same(stage.SceneObject, _s.Root.Raycast(WidgetScene.Screen(0, 0))?.SceneObject);
    }

    [Fact]
    public void Without_a_camera_the_stage_draws_as_the_interface_does()
    {
        SceneObject.DestroyImmediate(_camera.SceneObject);
        Scene();
        _s.Host.Step();
        Assert.Equal(new RectF(310, 590, 100, 100), _s.QuadsOf(10).Single());
        Assert.Null(SceneCamera.Main);
    }
}
