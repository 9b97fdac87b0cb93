using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Platform;

namespace Quillmere.EndToEnd.Tests;

/// <summary>A guest in the lobby of the whole headless game against the in-process server, with the chapter map at hand.</summary>
internal sealed class ChapterMapPlayer : IAsyncDisposable
{
    public StartupRig Rig { get; } = new();
    public LobbyRoadScreen Screen { get; private set; } = null!;
    public List<string> PaidFailures { get; } = new();

    public static readonly TimeSpan RewardedAdLength = TimeSpan.FromMilliseconds(300);

    public async Task StartAsync()
    {
        await Rig.StartServerAsync(configure: o => o.RewardedAdLength = RewardedAdLength);
        Screen = new LobbyRoadScreen(Rig);
        AdsService.Instance = new AdsService { Reporter = HttpRewardedViewReporter.ForBackend(Rig.Server.BaseUrl) };
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
    }

    /// <summary>Starts the game and walks a new guest (or the saved one) to the lobby.</summary>
    private bool _started;

    public void ReachLobby()
    {
        Rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        Screen.DownloadContent();
        Assert.True(Rig.StepUntil(() => Screen.SignInButtonsShown() || Screen.ReadyToStart()), "neither sign-in buttons nor the start touch");
        if (Screen.SignInButtonsShown())
        {
            Screen.TapGuest();
            Screen.TapPlayAsGuest();
        }
        if (_started)
        {
            // A returning player gets the notice board instead of the push question.
            Assert.True(Rig.StepUntil(() => GameManager.Instance.HasKey<UINotice>(), 60), "no notice board on a later start");
            var board = GameManager.Instance.GetObject<UINotice>()!;
            Assert.True(Rig.StepUntil(() => board.m_ListSlot.All(b => b.GetTextureHeight() > 0)), "the notice images never arrived");
            Rig.Host.StepFrames(2);
            Rig.Host.PressKey(Key.Escape);
            Assert.True(Rig.StepUntil(() => !GameManager.Instance.HasKey<UINotice>()), "the notice board stayed");
            Rig.Host.StepFrames(2);
        }
        else
        {
            Assert.True(Rig.StepUntil(() => Rig.OpenPopup() != null), "no push question on the first start");
            PopupScreen.Cancel(Rig.OpenPopup()!);
        }
        _started = true;
        Assert.True(Rig.StepUntil(Screen.ReadyToStart), "no start touch");
        Screen.TapTouchToStart();
        Assert.True(Rig.StepUntil(() => GameManager.Instance.HasKey<UILobby>()), "no lobby; open: " + string.Join(",",
            SceneObject.FindObjectsOfType<WLayer>().Where(l => l.CacheGameObject.ActiveSelf).Select(l => l.GetType().Name)) + " popup " + Rig.OpenPopup()?.MessageText);
        RewardHooks.ShowPaidRequestFailed = () => PaidFailures.Add("paid-failed");
        // A new player's lobby goes into the prologue, which asks for a name first.
        if (string.IsNullOrEmpty(DataManager.Instance.UserData?.NAME))
        {
            Assert.True(Rig.StepUntil(() => GameManager.Instance.HasKey<UIInputName>()), "no name popup for a new player");
            var popup = GameManager.Instance.GetObject<UIInputName>()!;
            popup.m_Input!.Value = "Wren";
            popup.OnTouchConfirm();
            PopupScreen.Confirm(Rig.OpenPopup()!);
            Assert.True(Rig.StepUntil(() => !GameManager.Instance.HasKey<UIInputName>()), "the name popup stayed");
            Assert.True(Rig.StepUntil(() => GameManager.Instance.HasKey<UIStoryLogo>()), "no title card after the name");
            Assert.True(Rig.StepUntil(() => !GameManager.Instance.HasKey<UIStoryLogo>()), "the title card stayed");
            // The prologue's first row settles (its fade and its line) before the map is used over it.
            Assert.True(Rig.StepUntil(() => StoryManager.Instance.IsPlay() && !StoryManager.Instance.IsEnableDirection()), "the prologue's first row never settled");
            // The story's banner would lie over the map's foot once it has loaded; these tests are about the map.
            AdManager.Instance.HideBanner();
        }
    }

    public UIChapter? Map => GameManager.Instance.GetObject<UIChapter>();

    /// <summary>Opens the chapter map through the lobby's story button handler (a new player's tutorial covers the
    /// button itself), and waits for its scroll to settle.</summary>
    public UIChapter OpenMap()
    {
        GameManager.Instance.GetObject<UILobby>()!.OnTouchEnterStory();
        Assert.True(Rig.StepUntil(() => Map != null), "the chapter map did not open");
        Settle();
        return Map!;
    }

    public void Settle() => Assert.True(Rig.StepUntil(() => Map is { IsAutoScroll: false }), "the map kept scrolling");

    public UIChapterSlot Spot(int index) =>
        Map!.m_ListOfChapterSlot.Find(s => s.Index == index) ?? throw new InvalidOperationException($"no spot {index} on the map");

    /// <summary>The text of the newest toast shown, or none.</summary>
    public static List<string> ShownToasts() => SceneObject.FindObjectsOfType<UIToast>()
        .Where(t => t.CacheGameObject.ActiveSelf).Select(t => t.m_LabelText?.Text ?? "").ToList();

    public string Text(int code) => TextManager.Instance.GetBundleText(code);

    /// <summary>Starts and clears an episode through the game's own requests, as playing it would, with the choices given.</summary>
    public void Play(int index, params int[] choices)
    {
        var net = NetworkManager.Instance;
        var done = false;
        net.ReqStartStory(index, () => done = true);
        Assert.True(Rig.StepUntil(() => done), $"start of {index} not answered");
        done = false;
        StoryManager.Instance.m_ListOfSelectIndex.Clear();
        StoryManager.Instance.m_ListOfSelectIndex.AddRange(choices);
        var row = StoryManager.Instance.GetDirectionData(index)!;
        net.ReqClearStory(row, _ => done = true);
        Assert.True(Rig.StepUntil(() => done), $"clear of {index} not answered");
        // The episode's gem reward is given up, so its popup does not cover the map these tests look at.
        if (DataManager.Instance.UserStoryData?.REWARD_SCENE_NUMBER is not (null or 0))
        {
            done = false;
            net.ReqSkipEpisodeReward(() => done = true);
            Assert.True(Rig.StepUntil(() => done), $"skip of the reward of {index} not answered");
        }
    }

    /// <summary>The player's document as the server keeps it, with the clear records (kept beside it) under STORY.</summary>
    public JsonObject ServerDocument()
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT p.doc, c.records FROM players p LEFT JOIN clears c ON c.uid = p.uid";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        var doc = (JsonObject)JsonNode.Parse(r.GetString(0))!;
        if (!r.IsDBNull(1)) doc["STORY"]!["CLEAR"] = JsonNode.Parse(r.GetString(1));
        return doc;
    }

    /// <summary>Changes the player's document on the server (between two runs of the game).</summary>
    public void EditServerDocument(Action<JsonObject> edit)
    {
        var doc = ServerDocument();
        edit(doc);
        var story = (JsonObject)doc["STORY"]!;
        var clears = story["CLEAR"];
        story.Remove("CLEAR");
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "UPDATE players SET doc = @d, version = version + 1; " +
                          "INSERT INTO clears (uid, records) SELECT uid, @c FROM players WHERE true ON CONFLICT (uid) DO UPDATE SET records = excluded.records";
        cmd.Parameters.AddWithValue("@d", doc.ToJsonString());
        cmd.Parameters.AddWithValue("@c", clears?.ToJsonString() ?? "{}");
        Assert.Equal(2, cmd.ExecuteNonQuery());
    }

    private SqliteConnection Open()
    {
        var file = Directory.GetFiles(Path.Combine(Rig.Root, "server"), "*.db", SearchOption.AllDirectories).Single();
        var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        return db;
    }

    public async ValueTask DisposeAsync()
    {
        if (AdManager.HasInstance) AdManager.Instance.DisposeObject();
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        AdsService.Instance = new AdsService();
        await Rig.DisposeAsync();
    }
}
