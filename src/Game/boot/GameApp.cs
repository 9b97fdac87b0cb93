using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Builds the game's world: the same start for the window, the headless tests and the benchmarks.</summary>
public static class GameApp
{
    /// <summary>Builds the start scene in the world, whose start object then brings the managers up.</summary>
    public static void Boot(World world)
    {
        World.Current = world;
        world.AddDrawSystem(new BootBackdrop());
        StartScene.Build();
    }

    /// <summary>The game without a window, stepped by the caller.</summary>
    public static HeadlessHost StartHeadless()
    {
        var host = new HeadlessHost();
        Boot(host.World);
        return host;
    }

    /// <summary>Runs the game in a window until it closes; answers the exit code. <paramref name="booted"/> runs
    /// right after the first scene is built (benchmarks watch the start with it).</summary>
    public static int RunWindow(WindowOptions options, Action<World>? booted = null)
    {
        // The server starts while the window opens; the scene is built once both are there.
        var starting = EmbeddedServer.StartInBackground();
        using var server = new ServerLifetime(starting);
        if (options.IconPath == null && GameSettings.ContentFolder != null)
            options.IconPath = Path.Combine(GameSettings.ContentFolder, "resources", "Textures", "Icon", "Window.png");
        var world = new World();
        var host = new WindowHost(world, options);
        // The scene is built once the window exists, so the screen size is the window's.
        host.WindowOpened += () =>
        {
            starting.GetAwaiter().GetResult();
            Boot(world);
            booted?.Invoke(world);
        };
        return host.Run();
    }

    /// <summary>The widget gallery in a window, for looking at every widget kind.</summary>
    public static int RunGallery(WindowOptions options)
    {
        var world = new World();
        world.DrawList.ClearColor = Color.FromRgba(0x1f, 0x2a, 0x44);
        var host = new WindowHost(world, options);
        host.WindowOpened += () =>
        {
            World.Current = world;
            Gallery.WidgetGallery.Build();
        };
        return host.Run();
    }

    /// <summary>The story stage alone in a window, playing the effects script over the built content.</summary>
    public static int RunStage(WindowOptions options, string contentFolder, int row, float freezeAfter)
    {
        var world = new World();
        var host = new WindowHost(world, options);
        host.WindowOpened += () =>
        {
            World.Current = world;
            Gallery.StageViewer.Build(contentFolder, row, freezeAfter).Loop = true;
        };
        return host.Run();
    }

    private sealed class ServerLifetime(Task<Quillmere.GameServer.GameServerHost?> starting) : IDisposable
    {
        public void Dispose()
        {
            Quillmere.GameServer.GameServerHost? host;
            // A start that failed has nothing to stop; the scene's wait for it has already reported it.
            try { host = starting.GetAwaiter().GetResult(); }
            catch (Exception) { return; }
            host?.StopAsync().GetAwaiter().GetResult();
        }
    }
}
