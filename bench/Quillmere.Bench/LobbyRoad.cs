using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>
/// A first start's player walked to the lobby one frame at a time (the download question answered yes, the
/// push question no, the title touched, the tutorial skipped), for benchmarks of the lobby standing still.
/// Call <see cref="Frame"/> once a frame; <see cref="InLobby"/> turns true once the lobby has settled.
/// </summary>
internal sealed class LobbyRoad
{
    private int _settle;

    public string Stage { get; private set; } = "title";
    public bool InLobby => Stage == "lobby";

    /// <summary>A fresh data folder with the built content and the embedded server's defaults, consent accepted.</summary>
    public static void Prepare(string data)
    {
        AudioDevice.Disabled = true;
        Log.Level = LogLevel.Warning;
        ContentPlatform.PersistentDataPath = data;
        PersistentData.Folder = data;
        GameSettings.ContentFolder ??= ContentFolderOf();
        Quillmere.Sdk.Consent.ConsentService.Instance.Script.AutoChoice = true;
    }

    /// <summary>The title is shown and the download screen over it has closed.</summary>
    public static bool TitleReady() =>
        GameManager.HasInstance && GameManager.Instance.TryGetObject<UITitle>(out var t) && t!.IsBundleComplete;

    /// <summary>The popup asking something, if one is open.</summary>
    private static UIPopUp? OpenQuestion() =>
        GameManager.HasInstance
            ? GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf && p.m_ButtonList.Count > 0)
            : null;

    /// <summary>A first start's question (the download) answered with its last button, yes.</summary>
    public static void AnswerWithLastButton() => OpenQuestion()?.m_ButtonList[^1].OnTouchButton();

    /// <summary>Steps a headless game from its start to the lobby, answering the first start's questions as a player would.</summary>
    public static void StepToLobby(HeadlessHost host)
    {
        var road = new LobbyRoad();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!road.InLobby)
        {
            host.Step();
            road.Frame();
            Thread.Sleep(1);
            if (clock.Elapsed.TotalSeconds > 90) throw new TimeoutException($"never reached the lobby (stopped at {road.Stage})");
        }
    }

    public void Frame()
    {
        if (!GameManager.HasInstance || InLobby) return;
        var gm = GameManager.Instance;
        if (OpenQuestion() is { } popup)
        {
            // The push question is answered no, anything else (the download question) yes.
            var push = popup.MessageText == TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION);
            popup.m_ButtonList[push ? 0 : ^1].OnTouchButton();
            return;
        }
        switch (Stage)
        {
            case "title":
                if (gm.TryGetObject<UITitle>(out var t) && t!.IsBundleComplete && t.m_RootOfBtnTouchToStart!.ActiveSelf
                    && DataManager.Instance.UserData != null && !gm.IsActive<UINetworkProgress>())
                {
                    gm.Pop<UINotice>();
                    // An owner past the first episode and the tutorial: the lobby itself, not the story's start.
                    var user = DataManager.Instance.UserData!;
                    user.STORY.SCENE_NUMBER = 1;
                    user.TUTORIAL = 1;
                    t.OnTouchStart();
                    Stage = "arriving";
                }
                break;
            case "arriving":
                if (!gm.HasKey<UILobby>()) break;
                // The arrival popups (the day's gift, the sales) are closed as they come.
                var top = gm.GetTopLayer();
                if (top != null && top is not (UILobby or UILobbyNav or UITopBar) && !gm.IsActive<UINetworkProgress>())
                {
                    gm.Pop(top);
                    _settle = 0;
                }
                // The page's own entrance (fades, the character stepping in) ends within a few seconds.
                else if (!gm.IsActive<UINetworkProgress>() && !gm.HasKey<UITouchIgnore>() && ++_settle > 300) Stage = "lobby";
                break;
        }
    }

    public static string ContentFolderOf()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMERE_CONTENT_DIR");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var built = Path.Combine(d.FullName, "build", "content");
            if (Directory.Exists(built)) return built;
        }
        throw new InvalidOperationException("no built content: run scripts/build-content.sh or set QUILLMERE_CONTENT_DIR");
    }
}
