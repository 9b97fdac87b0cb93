/*
 * Checks the start of the engine services and of attribution, using the fakes of a ServiceRig.
 * InitGameServices reports its end through static events, possibly from another thread, so the
 * handlers add to a locked list and the tests wait for a result with a time limit. Attribution is
 * driven on the test's own thread: its settings are read at Initialization, and its queued events
 * leave as the host is stepped.
 */
using Quillmere.Sdk.Attribution;
using Quillmere.Sdk.EngineServices;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game.Tests.Services;

public class StartupServicesTests : IDisposable
{
    private readonly ServiceRig _rig = new();
    private readonly List<string> _outcomes = new();
    /// <summary>
    /// Kept in fields so that Dispose removes the very delegates that were added. The events are
    /// static, so a handler left behind would go on collecting outcomes from later tests.
    /// </summary>
    private readonly Action _completed, _canceled, _faulted;

    public StartupServicesTests()
    {
        _completed = () => { lock (_outcomes) _outcomes.Add("completed"); };
        _canceled = () => { lock (_outcomes) _outcomes.Add("canceled"); };
        _faulted = () => { lock (_outcomes) _outcomes.Add("faulted"); };
        InitGameServices.OnInitCompleted += _completed;
        InitGameServices.OnInitCanceled += _canceled;
        InitGameServices.OnInitFaulted += _faulted;
    }

    public void Dispose()
    {
        InitGameServices.OnInitCompleted -= _completed;
        InitGameServices.OnInitCanceled -= _canceled;
        InitGameServices.OnInitFaulted -= _faulted;
        _rig.Dispose();
    }

    [Theory]
    [InlineData(Outcome.Success, "completed")]
    [InlineData(Outcome.Failure, "faulted")]
    [InlineData(Outcome.Cancel, "canceled")]
    public void ServicesStartUpRaisesTheOneEventOfItsOutcome(Outcome outcome, string expected)
    {
        _rig.Core.Script = new Answer(outcome);
        InitGameServices.Instance.Initialization();
        // The outcome arrives asynchronously, so the test polls for up to 5 s and fails if nothing
        // was raised by then.
        Assert.True(SpinWait.SpinUntil(() => { lock (_outcomes) return _outcomes.Count > 0; }, 5000));
        // The first event ends the wait above, so the worker is drained and another 50 ms allowed
        // before the list is compared. A wrong second event would then show up as an extra entry.
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(2));
        Thread.Sleep(50);
        lock (_outcomes) Assert.Equal(new[] { expected }, _outcomes);
        Assert.Equal("production", _rig.Core.Environment);
    }

    [Fact]
    public void ASecondStartAfterTheCoreIsUpDoesNothing()
    {
        InitGameServices.Instance.Initialization();
        // The second call must come after the core reports Initialized, since the rule tested here
        // is about a core that is already up, not one still starting.
        Assert.True(SpinWait.SpinUntil(() => _rig.Core.State == ServicesInitializationState.Initialized, 5000));
        InitGameServices.Instance.Initialization();
        Assert.Equal(1, _rig.Core.Starts);
    }

    [Fact]
    public void AStartThatThrowsIsLoggedWithItsMessageAndSwallowed()
    {
        var lines = new List<string>();
        // The sink is static, so the finally block clears it even when the call throws, and later
        // log lines don't land in this list.
        Quillmere.Engine.Log.Sink = (_, line) => lines.Add(line);
        try
        {
            InitGameServices.Instance.m_Environment = "";
            InitGameServices.Instance.Initialization();
        }
        finally { Quillmere.Engine.Log.Sink = null; }
        Assert.Contains(lines, l => l.Contains("environment name is empty"));
        // Zero starts shows that the empty name is refused before the core is asked to start.
        Assert.Equal(0, _rig.Core.Starts);
    }

    [Fact]
    public void AttributionStartsWithTheSettingsAsset()
    {
        // No settings file has been written yet, so these are the defaults: production, logging
        // suppressed and an empty token.
        AttributionManager.Instance.Initialization();
        Assert.Equal(AttributionEnvironment.Production, _rig.Attribution.Config!.Environment);
        Assert.Equal(AttributionLogLevel.Suppress, _rig.Attribution.Config.LogLevel);
        Assert.Equal("", _rig.Attribution.Config.AppToken);

        File.WriteAllText(Path.Combine(_rig.Folder, "AttributionSetting.json"), """{"m_AppToken":"t","m_IsSandboxMode":true,"m_LogLevel":3}""");
        // Drops the settings already loaded. Without it the second Initialization could still see
        // the defaults instead of the file just written.
        AttributionSetting.Unload();
        AttributionManager.Instance.Initialization();
        Assert.Equal(AttributionEnvironment.Sandbox, _rig.Attribution.Config!.Environment);
        Assert.Equal(AttributionLogLevel.Info, _rig.Attribution.Config.LogLevel);
    }

    [Fact]
    public void QueuedAttributionEventsLeaveOnePerIntervalWithTheirParametersAsText()
    {
        var m = AttributionManager.Instance;
        m.Initialization();
        m.Event("ev1", new Dictionary<string, object> { ["n"] = 3, ["s"] = "x" }, false);
        m.Event("ev2", null, false);
        m.Event("ev3", null, false);
        var counts = new List<int>();
        for (var i = 0; i < 36; i++) { _rig.Host.Step(); counts.Add(_rig.Attribution.Tracked.Count); }
        // 0.166 s is ten frames at 60 per second.
        Assert.Equal(1, counts[9]);
        Assert.Equal(2, counts[19]);
        Assert.Equal(3, counts[29]);
        var tracked = _rig.Attribution.Tracked;
        Assert.Equal(new[] { "ev1", "ev2", "ev3" }, tracked.Select(t => t.EventToken));
        Assert.Equal(new[] { new KeyValuePair<string, string>("n", "3"), new("s", "x") }, tracked[0].CallbackParameters);
        Assert.Empty(tracked[1].CallbackParameters);
    }
}
