/*
 * Drives the title road end to end against a test server: guest and games-account sign-in, the
 * push question, the notice board with its image cache, a session taken over elsewhere, and
 * account deletion. Each test starts the game through the rig, steps frames until a condition
 * holds, touches the screen through LobbyRoadScreen, then reads the game's managers for the
 * result. Stopping and starting the game within one test keeps the server and the saved device
 * data, which is how later starts are checked. DeviceServices.UrlLauncher is static, so it is
 * swapped before each test and put back after it.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

public class LobbyRoadTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    /// <summary>
    /// Takes the place of the real launcher, so a touched link is written down for the test to
    /// read.
    /// </summary>
    private readonly RecordingUrlLauncher _links = new();
    /// <summary>
    /// Read while the test object is built, before InitializeAsync swaps the launcher; read any
    /// later, it would hold the recorder itself.
    /// </summary>
    private readonly IUrlLauncher _oldLauncher = DeviceServices.UrlLauncher;
    private LobbyRoadScreen _screen = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync();
        DeviceServices.UrlLauncher = _links;
        _screen = new LobbyRoadScreen(_rig);
    }

    public async Task DisposeAsync()
    {
        // Put back before the rig is disposed, so a failure there cannot leave the recorder behind
        // for other tests.
        DeviceServices.UrlLauncher = _oldLauncher;
        await _rig.DisposeAsync();
    }

    /// <summary>
    /// A property, so each use reads the object DataManager holds at that moment, also after a
    /// restart.
    /// </summary>
    private static SettingData Settings => DataManager.Instance.m_SettingData;

    /// <summary>Starts the game with the platform games account refused, as for a player without one.</summary>
    private void StartWithoutGamesAccount()
    {
        _rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
    }

    /// <summary>
    /// The three starts depend on their order: the first makes the guest and answers the push
    /// question, the second signs that guest in and fills the image cache, the third reads the
    /// cache.
    /// </summary>
    [Fact]
    public void ColdStartGuestPushQuestionLobbyThenSavedSignInNoticeBoardAndCache()
    {
        // ---- first start: content, refused games account, guest sign-in, push question, lobby ----
        StartWithoutGamesAccount();
        _screen.DownloadContent();
        Assert.True(_rig.StepUntil(_screen.SignInButtonsShown), "no sign-in buttons after the refused games account");
        Assert.Null(DataManager.Instance.UserData);

        _screen.TapGuest();
        var popup = GameManager.Instance.GetObject<UICharacterPopup>();
        Assert.NotNull(popup);
        _screen.TapPlayAsGuest();
        var push = _screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION));
        Assert.NotEqual("", push.MessageText);

        // Kept to show further down that entering the lobby leaves the record's DT as it was.
        var user = DataManager.Instance.UserData!;
        // A new player's starting quantities; they are already here because sign-in finishes
        // before the push question opens.
        Assert.Equal(30, DataManager.Instance.GetItemQty(200));
        Assert.Equal(3, DataManager.Instance.GetItemQty(201));
        Assert.True(BackendManager.Instance.GetAuthInstance()!.CurrentUser!.IsAnonymous);
        var uuid = BackendManager.Instance.GetUUID();
        Assert.Equal(SettingData.kLOGIN_TYPE.Guest, Settings.LOGIN_TYPE);
        Assert.True(_screen.ReadyToStart());
        Assert.False(GameManager.Instance.HasKey<UINotice>());   // the push question comes instead of the board

        // The answer must reach both the saved setting and the backend, and it ends the first
        // connection.
        PopupScreen.Confirm(push);
        Assert.False(Settings.IS_FIRST_CONNECTION);
        Assert.True(Settings.PUSH);
        Assert.True(BackendManager.Instance.IsPush);

        _screen.TapTouchToStart();
        Assert.False(GameManager.Instance.HasKey<UITitle>());
        Assert.True(GameManager.Instance.HasKey<UILobby>());
        Assert.Equal(user.DT, DataManager.Instance.UserData!.DT);
        _rig.StopGame();

        // ---- second start: the saved guest signs in without a touch; the notice board fetches its images ----
        _rig.StartGame();
        var touchedSignIn = false;
        Assert.True(_rig.StepUntil(() =>
        {
            // Sampled at each poll, since buttons that showed briefly and vanished would be missed
            // by one check after the wait.
            touchedSignIn |= _screen.SignInButtonsShown();
            return GameManager.Instance.HasKey<UINotice>();
        }, 60), "no notice board on the second start");
        Assert.False(touchedSignIn);
        Assert.Equal(uuid, BackendManager.Instance.GetUUID());
        var board = GameManager.Instance.GetObject<UINotice>()!;
        Assert.Equal(2, board.m_ListSlot.Count);
        // A height above zero means the texture has loaded; the position check below needs the
        // real heights.
        Assert.True(_rig.StepUntil(() => board.m_ListSlot.All(s => s.GetTextureHeight() > 0)), "the notice images never arrived");
        _rig.Host.StepFrames(2);
        var first = board.m_ListSlot[0];
        var second = board.m_ListSlot[1];
        // The second card starts where the first ends: a first image 300 high puts the second at Y
        // -300.
        Assert.Equal(-first.GetTextureHeight(), second.CacheTransform.LocalPosition.Y);
        foreach (var slot in board.m_ListSlot)
        {
            // Both the path worked out from the notice data and the slot's own path must exist on
            // disk, for the third start to read.
            Assert.True(File.Exists(UIBaseNotice.GetNoticeLocalPath(slot.m_Data!.IMAGE_PATH)));
            Assert.True(File.Exists(slot.GetImageFilePath()));
            Assert.StartsWith(ContentPlatform.PersistentDataPath, slot.GetImageFilePath());
        }

        _screen.Tap(first.CacheGameObject);     // no link
        _screen.Tap(second.CacheGameObject);
        // The exact list proves two things: the first card launched nothing, and the second
        // launched its link once.
        Assert.Equal(new[] { "https://quillmere.example/news/midsummer" }, _links.Launched);

        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UINotice>());
        Assert.True(_screen.ReadyToStart());
        _screen.TapTouchToStart();
        Assert.True(GameManager.Instance.HasKey<UILobby>());
        _rig.StopGame();

        // ---- third start: the images come from the cache, with no request ----
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => GameManager.Instance.HasKey<UINotice>(), 60));
        board = GameManager.Instance.GetObject<UINotice>()!;
        // No wait for textures here, unlike the second start: cached images must be in place as
        // soon as the board is found.
        Assert.All(board.m_ListSlot, s => Assert.True(s.GetTextureHeight() > 0));
        Assert.All(board.m_ListSlot, s => Assert.Null(s.m_Packet));
    }

    [Fact]
    public void TheSameAccountSignedInElsewhereShowsTheDuplicatePopupThatEndsTheGame()
    {
        // first start with the games account: signed in without a touch
        _rig.StartGame();
        _screen.DownloadContent();
        var push = _screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION));
        Assert.Equal(SettingData.kLOGIN_TYPE.Google, Settings.LOGIN_TYPE);
        PopupScreen.Cancel(push);
        Assert.False(Settings.PUSH);

        // The game's next request is the one that meets the ended session, so the test sends one
        // below.
        SignInElsewhere();

        // Kept to show that the refused request changed nothing on the device.
        var before = DataManager.Instance.UserData!.TUTORIAL;
        var called = false;
        NetworkManager.Instance.ReqTutorialClear(() => called = true);
        var duplicate = _screen.WaitPopup(TextManager.Instance.GetBundleText(999999));
        Assert.NotEqual("", duplicate.MessageText);
        // The back key may neither close this popup nor quit the game; only its confirm button
        // ends it.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(3);
        Assert.True(duplicate.CacheGameObject.ActiveSelf, "the back key closed the duplicate-access popup");
        Assert.Empty(_rig.Quits);

        PopupScreen.Confirm(duplicate);
        _rig.Host.StepFrames(2);
        Assert.NotEmpty(_rig.Quits);
        // Checked last, after all the frames above, so a late callback would be caught too.
        Assert.False(called);
        Assert.Equal(before, DataManager.Instance.UserData!.TUTORIAL);
    }

    [Fact]
    public void AccountDeletionWaitsForTheServerThenSignsOutAndStartsAsANewPlayer()
    {
        _rig.StartGame();
        _screen.DownloadContent();
        PopupScreen.Cancel(_screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        var oldUuid = BackendManager.Instance.GetUUID();

        // a refused deletion keeps the account and says so
        _screen.TapSetting();
        Assert.True(GameManager.Instance.HasKey<UISetting>());
        var setting = GameManager.Instance.GetObject<UISetting>()!;
        // The scripted failure is spent on one call to "user", so it is set right before the
        // deletion it should hit, and the second deletion goes through.
        BackendClient.DefaultInstance.Script.Once(BackendOperation.Function("user"), ScriptedOutcome.Fail());
        // Called directly, which skips the question; the confirmed deletion below goes through the
        // button and the question.
        setting.AccountDrop();
        _screen.WaitPopup(TextManager.Instance.GetLocalText(UISetting.kTEXT_DROP_FAILED));
        Assert.Equal(oldUuid, BackendManager.Instance.GetUUID());
        Assert.Equal(SettingData.kLOGIN_TYPE.Google, Settings.LOGIN_TYPE);
        PopupScreen.Confirm(_rig.OpenPopup()!);

        // the confirmed deletion
        _screen.Tap(_screen.Find(setting.CacheGameObject, "Default/AOS/AccountDrop"));
        PopupScreen.Confirm(_screen.WaitPopup(TextManager.Instance.GetLocalText(UISetting.kTEXT_DROP_QUESTION)));
        // The restart happens inside the running game, without StopGame, so the recorded step is
        // what tells that the deletion went through.
        Assert.True(_rig.StepUntil(() => Initialization.s_Steps.Contains("ReStart")), "no restart after the deletion");
        Assert.Equal(SettingData.kLOGIN_TYPE.None, Settings.LOGIN_TYPE);
        Assert.Equal("", BackendManager.Instance.GetUUID());

        // the restarted title offers the sign-in buttons; the games account now makes a new player
        _screen.DownloadContent();
        // The games account is not refused here, yet after the deletion the title waits for a
        // touch instead of signing in by itself.
        Assert.True(_rig.StepUntil(_screen.SignInButtonsShown), "no sign-in buttons after the restart");
        _screen.TapGoogle();
        Assert.True(_rig.StepUntil(_screen.ReadyToStart), "no sign-in after the restart");
        // The same games account with a new UUID and the starting quantity again: the server made
        // a new player, not the old one restored.
        Assert.NotEqual(oldUuid, BackendManager.Instance.GetUUID());
        Assert.Equal(30, DataManager.Instance.GetItemQty(200));
    }

    /// <summary>The games account of this desk signs in from another device, which ends the game's session.</summary>
    private void SignInElsewhere()
    {
        // A client of its own, apart from the game's connection, plays the other device.
        using var http = new HttpClient { BaseAddress = new Uri(_rig.Server.BaseUrl) };
        // The token must be for the same default account the game uses; a sign-in by another
        // account would not take over this session.
        var id = http.PostAsJsonAsync($"identity/{GamesAuthProvider.ProviderId}/token", new { account = BackendClient.DefaultInstance.Identity.DefaultAccount })
            .Result.Content.ReadFromJsonAsync<JsonObject>().Result!["idToken"]!.GetValue<string>();
        var signIn = http.PostAsJsonAsync("auth/signin", new { provider = GamesAuthProvider.ProviderId, idToken = id }).Result;
        // Without this check a failed sign-in would only show later, as a duplicate popup that
        // never came.
        Assert.True(signIn.IsSuccessStatusCode);
    }
}
