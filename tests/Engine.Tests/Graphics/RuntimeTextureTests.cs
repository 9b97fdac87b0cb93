/*
 * Checks which run-time textures UnloadUnused frees, and that their GPU handles are queued for
 * unloading. The texture registry and the release queue are static, so both are emptied before and
 * after each test.
 */
namespace Quillmere.Engine.Tests.Graphics;

/// <summary>Textures made at run time are released once nothing in the world shows them, and only then.</summary>
public class RuntimeTextureTests : IDisposable
{
    private readonly World _world = new();

    public RuntimeTextureTests()
    {
        RuntimeTextures.Reset();
        _world.MakeCurrent();
        // Taking the queue also empties it, so handles left by earlier work cannot be counted in
        // this test.
        Texture2D.TakePendingGpuReleases();
    }

    public void Dispose()
    {
        RuntimeTextures.Reset();
        Texture2D.TakePendingGpuReleases();
    }

    private TextureWidget Widget(string name, bool active = true)
    {
        // The object is given no world, so it relies on the constructor having made _world
        // current; otherwise UnloadUnused(_world) would not find its widget.
        var o = new SceneObject(name);
        var w = o.AddComponent<TextureWidget>();
        o.SetActive(active);
        return w;
    }

    [Fact]
    public void Only_composites_no_widget_shows_are_released_and_their_gpu_copies_queued_for_unloading()
    {
        // 2 x 2 pixels at 4 bytes each make the 16 bytes.
        var shown = RuntimeTextures.Create(2, 2, new byte[16]);
        var hidden = RuntimeTextures.Create(2, 2, new byte[16]);
        var dropped = RuntimeTextures.Create(2, 2, new byte[16]);
        // Any object will do as a handle. The test checks by reference that this very one is
        // queued.
        var handle = new object();
        dropped.GpuHandle = handle;
        Widget("on stage").Texture = shown;
        // An inactive object still holds its texture: a hidden layer comes back with it.
        Widget("hidden", active: false).Texture = hidden;

        Assert.Equal(1, RuntimeTextures.UnloadUnused(_world));

        Assert.True(dropped.IsReleased);
        Assert.Null(dropped.GpuHandle);
        Assert.False(shown.IsReleased);
        Assert.False(hidden.IsReleased);
        Assert.Equal(2, RuntimeTextures.LiveCount);
        Assert.Same(handle, Assert.Single(Texture2D.TakePendingGpuReleases()));
        // A second take must find nothing, or the same GPU copy would be unloaded twice.
        Assert.Empty(Texture2D.TakePendingGpuReleases());
    }

    [Fact]
    public void A_texture_released_once_is_not_released_again_and_loaded_textures_are_never_touched()
    {
        // Built with the constructor and not with RuntimeTextures.Create, so it must survive
        // although no widget shows it.
        var loaded = new Texture2D(2, 2, "body_1");
        var made = RuntimeTextures.Create(2, 2, new byte[16]);
        Assert.Equal(1, RuntimeTextures.UnloadUnused(_world));
        Assert.Equal(0, RuntimeTextures.UnloadUnused(_world));
        Assert.True(made.IsReleased);
        Assert.False(loaded.IsReleased);
    }
}
