/*
 * Plays the start of the game against a local server and a scripted backend, and checks where it
 * stops, asks, waits or quits. Each test scripts the backend outcomes it needs before StartGame,
 * because the start begins fetching from there. It then steps the host until the expected popup or
 * state appears, and answers through PopupScreen or the back key. Calls, opened links and quits
 * recorded by the rig serve as the evidence. A second class does the same with a bundle that can
 * never be accepted.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The version gate, the download question and the failure roads of the start.</summary>
public class StartupGateTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own rig, server
    /// and content folder.
    /// </summary>
    private readonly StartupRig _rig = new();
    private string Content => Path.Combine(_rig.Root, "content");

    public Task InitializeAsync()
    {
        // The listed sizes add up to 4299163 bytes, about 4.1 MB, which the download question must
        // round up to 5. They are only claims in the bundle list; the files written are far
        // smaller.
        StartupContent.Write(Content, new[] { ("first", 1572864L), ("second", 2306868L), ("third", 419431L) });
        return _rig.StartServerAsync(StartupContent.kSERVER_DATA, Content);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Parses the constant anew on each call, so the changes stay in the returned text. The served
    /// data has an essential version of 30, which lets the game pass; 31 holds it at the gate.
    /// </summary>
    private static string ServerData(int essential, string url = "https://store.example/quillmere")
    {
        var doc = JsonNode.Parse(StartupContent.kSERVER_DATA)!.AsObject();
        doc["AOS"]!["ESSENTIAL_VERSION"] = essential;
        doc["AOS"]!["URL"] = url;
        doc["DT"] = 1766700000000;
        return doc.ToJsonString();
    }

    private string Message() => _rig.OpenPopup()?.MessageText ?? "";

    [Fact]
    public void AnEssentialVersionAboveOursSendsThePlayerToTheStoreAndAsksAgainOnReturn()
    {
        // Two scripted answers cover two checks, the one at the start and the one after the first
        // return. The third check finds none left and gets the server's own data with version 30,
        // so it passes.
        _rig.Backend.Once(BackendOperation.Function("onGetServerData"), ScriptedOutcome.Succeed(ServerData(31)));
        _rig.Backend.Once(BackendOperation.Function("onGetServerData"), ScriptedOutcome.Succeed(ServerData(31)));
        _rig.StartGame();
        var update = TextManager.Instance.GetLocalText(10025);
        Assert.True(_rig.StepUntil(() => Message() == update));

        PopupScreen.Confirm(_rig.OpenPopup()!);
        Assert.Equal(new[] { "https://store.example/quillmere" }, _rig.Links.Opened);
        // The condition is never true, so this simply lets 0.3 seconds of game time go by; the
        // result is of no interest.
        _rig.StepUntil(() => false, 0.3);
        Assert.Null(_rig.OpenPopup()); // nothing happens while the player is away

        _rig.Host.SetFocus(false);
        _rig.Host.SetFocus(true, secondsAway: 20);
        Assert.True(_rig.StepUntil(() => Message() == update), "the gate was not checked again on return");

        // the player updated meanwhile: the next check goes on to the download question
        PopupScreen.Confirm(_rig.OpenPopup()!);
        _rig.Host.SetFocus(false);
        _rig.Host.SetFocus(true);
        Assert.True(_rig.StepUntil(() => Message().Contains("(5 MB)")), Message());
    }

    [Fact]
    public void AStoreAddressThatIsNotAWebAddressIsNotOpened()
    {
        _rig.Backend.Once(BackendOperation.Function("onGetServerData"), ScriptedOutcome.Succeed(ServerData(31, "file:///etc/passwd")));
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => Message() == TextManager.Instance.GetLocalText(10025)));
        PopupScreen.Confirm(_rig.OpenPopup()!);
        Assert.Empty(_rig.Links.Opened);
        // the gate is asked again at once rather than leaving the player before an empty screen
        Assert.True(_rig.StepUntil(() => _rig.OpenPopup() != null));
    }

    [Theory]
    [InlineData("refuse")]
    [InlineData("back key")]
    public void MissingBundlesAskWithTheSizeRoundedUpAndRefusingQuits(string how)
    {
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => Message().Contains("MB")));
        // The whole text is compared, so both the wording and the rounded 5 count.
        Assert.Equal(string.Format(TextManager.Instance.GetLocalText(10003), 5), Message());

        if (how == "refuse") PopupScreen.Cancel(_rig.OpenPopup()!);
        else
        {
            _rig.Host.PressKey(Key.Escape);
            _rig.Host.Step();
        }
        Assert.Equal(new[] { "quit" }, _rig.Quits);
        // Refusing must leave before anything is downloaded and loaded.
        Assert.Empty(BundleManager.Instance.LoadedBundles);
    }

    [Fact]
    public void AFailedServerDataFetchWaitsLongerEachTimeAndSaysSo()
    {
        var fetch = BackendOperation.Function("onGetServerData");
        // Three failures give waits of 1, 2 and 4 seconds, and the fourth fetch gets through.
        for (var i = 0; i < 3; i++) _rig.Backend.Once(fetch, ScriptedOutcome.Fail());
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => GameManager.Instance.TryGetObject<UIBundle>(out var b) && b!.RetryDelay == 1f));
        var bundle = GameManager.Instance.GetObject<UIBundle>()!;
        Assert.Equal(string.Format(TextManager.Instance.GetLocalText(UIBundle.kTEXT_RETRYING), 1), bundle.m_LabelOfProceed!.Text);
        var calls = Fetches();
        Assert.Equal(1, calls);

        _rig.Host.StepSeconds(0.5);
        // Half a second is less than the first wait of 1 second, so the count must still be 1.
        Assert.Equal(1, Fetches()); // no fetch at once, and none every frame
        Assert.True(_rig.StepUntil(() => bundle.RetryDelay == 2f));
        Assert.Equal(2, Fetches());
        Assert.True(_rig.StepUntil(() => bundle.RetryDelay == 4f));
        Assert.True(_rig.StepUntil(() => Message().Contains("MB")), "the fourth fetch should have got through");
        Assert.Equal(4, Fetches());

        int Fetches() => _rig.Backend.Calls.Count(c => c.Operation == fetch);
    }

    [Fact]
    public void ADependencyCheckFailureTriesAgainByItselfAtOnceOnOkAndItsBackKeyAsksToQuit()
    {
        // Unlike Once, this outcome stays in force for every check until Clear removes it further
        // down.
        _rig.Backend.Always(BackendOperation.Dependencies, ScriptedOutcome.Fail());
        _rig.StartGame();
        var cannotStart = TextManager.Instance.GetLocalText(Initialization.kTEXT_CANNOT_START);
        Assert.True(_rig.StepUntil(() => Message() == cannotStart));
        Assert.DoesNotContain("StartGame", Initialization.s_Steps);

        // The back key asks whether to quit; "no" brings the failure back.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.Step();
        Assert.Equal(TextManager.Instance.GetLocalText(Initialization.kTEXT_QUIT), Message());
        PopupScreen.Cancel(_rig.OpenPopup()!);
        Assert.Equal(cannotStart, Message());

        // OK checks again at once, whatever the automatic wait has left.
        var before = Checks();
        PopupScreen.Confirm(_rig.OpenPopup()!);
        // The message alone would prove nothing, since the same text was showing before OK. The
        // higher call count shows that a new check ran and failed again.
        Assert.True(_rig.StepUntil(() => Checks() > before && Message() == cannotStart, 5), "OK did not check again");
        Assert.Empty(_rig.Quits);

        // Meanwhile the checks go on by themselves: once the server answers, the start goes on with nothing pressed.
        _rig.Backend.Clear();
        Assert.True(_rig.StepUntil(() => Initialization.s_Steps.Contains("UIBundle"), 60), "the automatic check never got through");
        Assert.NotEqual(cannotStart, Message());

        int Checks() => _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Dependencies);
    }

    [Fact]
    public void QuittingFromTheFailedStartEndsTheGame()
    {
        _rig.Backend.Always(BackendOperation.Dependencies, ScriptedOutcome.Fail());
        _rig.StartGame();
        Assert.True(_rig.StepUntil(() => Message() == TextManager.Instance.GetLocalText(Initialization.kTEXT_CANNOT_START)));
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.Step();
        PopupScreen.Confirm(_rig.OpenPopup()!);
        Assert.True(_rig.StepUntil(() => _rig.Quits.Count > 0, 5));
    }
}

/// <summary>
/// Covers a bundle listed under a wrong hash: its bytes arrive but never match the manifest, so
/// every download fails until the game asks what to do.
/// </summary>
public class StartupBrokenBundleTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync()
    {
        var content = Path.Combine(_rig.Root, "content");
        StartupContent.Write(content, new[] { ("first", 1000L), ("broken", 1000L) }, corrupt: "broken");
        return _rig.StartServerAsync(StartupContent.kSERVER_DATA, content);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void ABundleThatFailsThreeTimesInARowAsksToRetryOrQuit()
    {
        _rig.StartGame();
        var asked = TextManager.Instance.GetLocalText(UIBundle.kTEXT_BUNDLE_FAILED);
        var downloads = 0;
        // The condition also plays the user. With no popup it keeps stepping; at the failure
        // question it stops; any other popup is taken as the download question, counted and
        // confirmed. Three failed rounds therefore leave downloads at 3 before the question ends
        // the loop.
        Assert.True(_rig.StepUntil(() =>
        {
            var popup = _rig.OpenPopup();
            if (popup == null || popup.MessageText == asked) return popup != null;
            downloads++;
            PopupScreen.Confirm(popup);   // yes, download
            return false;
        }, 30), "no retry question after repeated failures");
        Assert.Equal(3, downloads);
        var question = _rig.OpenPopup()!;
        Assert.Equal(new[] { "Quit", "Try again" }, question.m_ButtonList.Select(b => b.m_ButtonLabelText!.Text));
        // This popup must not close on the back key, so the player has to choose one of the two
        // buttons.
        Assert.True(question.IsDontEscape);

        PopupScreen.Confirm(question);   // try again: the flow starts over and asks to download once more
        Assert.True(_rig.StepUntil(() => _rig.OpenPopup()?.MessageText.Contains("MB") == true));
        PopupScreen.Cancel(_rig.OpenPopup()!);
        Assert.Equal(new[] { "quit" }, _rig.Quits);
    }
}
