using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// A scripted player in the game's own window. A script either plays one routine over real frames (override
/// <see cref="Play"/>) or looks at each frame in turn (override <see cref="Step"/>), takes its pictures and
/// calls <see cref="Finish"/>.
/// </summary>
internal abstract class WindowScript(string tag = "")
{
    public string Stage = "title";
    public bool Done { get; private set; }
    public readonly List<string> Shots = new();

    /// <summary>Frames counted at the current stage, for <see cref="Settled"/>.</summary>
    protected int Waited;

    /// <summary>What a failed run's message tells besides the stage.</summary>
    public virtual string Info => "";

    protected virtual IEnumerator? Play() => null;

    protected virtual void Step() { }

    /// <summary>True once this stage has been looked at for the given number of frames.</summary>
    protected bool Settled(int frames) => ++Waited >= frames;

    protected void Next(string stage)
    {
        Waited = 0;
        Stage = stage;
    }

    protected void Finish()
    {
        Stage = "done";
        Done = true;
        DeviceServices.Quit();
    }

    /// <summary>The design screen as the game drew it.</summary>
    protected void Take(string name)
    {
        if (DeviceServices.SaveScreenshot(Tagged(name)) is { } path) Shots.Add(path);
    }

    /// <summary>The whole window, letterbox included.</summary>
    protected void TakeWindow(string name)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "quillmere-window-" + Environment.ProcessId)).FullName;
        var path = Path.Combine(dir, Tagged(name));
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Shots.Add(path);
    }

    // A run per language or window size keeps its pictures apart.
    private string Tagged(string name) => tag.Length == 0 ? name : name.Replace(".png", "-" + tag + ".png");

    /// <summary>Waits for the title to offer the start touch with the player's record loaded, and closes the notice board.</summary>
    protected IEnumerator TitleReady()
    {
        var gm = GameManager.Instance;
        yield return Until(() => gm.TryGetObject<UITitle>(out var t) && t!.m_RootOfBtnTouchToStart!.ActiveSelf && DataManager.Instance.UserData != null);
        Stage = "start";
        yield return Frames(10);
        gm.Pop<UINotice>();
    }

    /// <summary>From the title into the lobby as a player past the first episode and the lobby's lesson.</summary>
    protected IEnumerator EnterLobbyPastTheLesson()
    {
        var gm = GameManager.Instance;
        yield return TitleReady();
        var user = DataManager.Instance.UserData!;
        user.STORY.SCENE_NUMBER = 1;
        user.TUTORIAL = 1;
        gm.GetObject<UITitle>()!.OnTouchStart();
        yield return Until(() => gm.HasKey<UILobby>());
        yield return Frames(30);
    }

    /// <summary>Closes whatever greets the player over the lobby (gifts, sales, offers).</summary>
    protected IEnumerator CloseArrivalPopups()
    {
        var gm = GameManager.Instance;
        while (gm.GetTopLayer() is { } top && top is not UILobby && top is not UILobbyNav && top is not UITopBar)
        {
            gm.Pop(top);
            yield return Frames(5);
        }
    }

    protected static UIPopUp? OpenPopup() =>
        GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);

    internal sealed class Runner : Behaviour
    {
        public WindowScript? Script;
        private bool _started;

        protected override void Update()
        {
            if (Script == null || !GameManager.HasInstance) return;
            if (!_started)
            {
                _started = true;
                if (Script.Play() is { } play) StartCoroutine(play);
            }
            Script.Step();
        }
    }
}

/// <summary>Runs the game in a real window (under Xvfb) with a scripted player, and keeps its pictures.</summary>
internal static class WindowRun
{
    /// <summary>Where every window test leaves its pictures for a person to look at.</summary>
    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "quillmere-shots");

    public static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");

    /// <summary>
    /// Boots the game in one window until the script finishes or the frames run out, copies the pictures to
    /// <see cref="ShotFolder"/> (also from a failed run, to see where it stood), then checks the script finished
    /// and each picture has more than <paramref name="colours"/> colours.
    /// </summary>
    public static World Run(WindowScript script, WindowOptions options, int colours = 20)
    {
        RequireDisplay();
        var world = new World();
        var host = new WindowHost(world, options);
        host.WindowOpened += () =>
        {
            GameApp.Boot(world);
            new SceneObject("player").AddComponent<WindowScript.Runner>().Script = script;
        };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            StartWiring.Reset();
        }
        Directory.CreateDirectory(ShotFolder);
        foreach (var shot in script.Shots) File.Copy(shot, Path.Combine(ShotFolder, Path.GetFileName(shot)), true);
        var info = script.Info;
        Assert.True(script.Done, $"the window run stopped at '{script.Stage}'" + (info.Length > 0 ? $" ({info})" : ""));
        // Checked in this run's own folder: the kept copy may be overwritten by another suite.
        foreach (var shot in script.Shots) WindowShots.AssertDrawn(shot, colours);
        return world;
    }
}
