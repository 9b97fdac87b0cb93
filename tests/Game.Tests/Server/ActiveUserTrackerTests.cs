/*
 * Checks when the tracker sends its active-time beat and what the outcome does to the stored time.
 * A Player opens a ServerScene and points the time and storage hooks at its own fields; the test
 * then scripts outcomes, runs a check directly or by stepping frames, and reads Beats and
 * ActiveDT. The hooks and the tracker instance are shared, so one Player must be disposed before
 * the next is made.
 */
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Server;

public class ActiveUserTrackerTests
{
    private const long Now = 1_800_000_000_000;

    private sealed class Player : IDisposable
    {
        public readonly ServerScene Scene = new("http://127.0.0.1:1/");
        public long? ActiveDT;
        public long Clock = Now;

        public Player(long? activeDT)
        {
            // The field initializer has already built the scene, whose constructor resets and
            // rewires the hooks; set any earlier, these would be lost.
            ActiveDT = activeDT;
            ServerHooks.HasServerData = () => true;
            ServerHooks.GetActiveDT = () => ActiveDT;
            ServerHooks.SetActiveDT = v => ActiveDT = v;
            ServerHooks.GetCurrentTime = () => Clock;
        }

        public int Beats => Scene.Client.Script.Calls.Count(c => c.Operation == "functions/onUpdateActiveDT");

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The limit is inclusive: 59,999 ms is too soon and 60,000 ms is due. A stored 0 counts as
    /// long overdue, not as a missing record.
    /// </summary>
    [Theory]
    [InlineData(Now - 59_999, 0)]
    [InlineData(Now - 60_000, 1)]
    [InlineData(0L, 1)]
    public void A_check_calls_only_when_a_minute_has_passed(long activeDT, int beats)
    {
        using var p = new Player(activeDT);
        p.Scene.Client.Script.Always(BackendOperation.AnyFunction, ScriptedOutcome.Succeed("{\"ACTIVE_DT\":1}"));
        ActiveUserTracker.Instance.CheckActiveTime();
        Assert.Equal(beats, p.Beats);
        if (beats == 0) return;
        p.Scene.StepUntil(() => !ActiveUserTracker.Instance.IsNetworkConnect);
        Assert.Equal(Now, p.ActiveDT); // the time sent, not the reply's
        var sent = System.Text.Json.Nodes.JsonNode.Parse(p.Scene.Client.Script.Calls.Last().Argument!)!;
        Assert.Equal(Now.ToString(), sent["PACKET"]!.GetValue<string>());
    }

    [Fact]
    public void No_second_call_while_one_is_in_flight_and_a_failure_sends_again()
    {
        using var p = new Player(0);
        // Outcomes are used up in order, so the three calls meet the delay, the failure and then
        // the lasting success.
        p.Scene.Client.Script.Once(BackendOperation.AnyFunction, ScriptedOutcome.Delay(TimeSpan.FromMilliseconds(400)));
        p.Scene.Client.Script.Once(BackendOperation.AnyFunction, ScriptedOutcome.Fail());
        p.Scene.Client.Script.Always(BackendOperation.AnyFunction, ScriptedOutcome.Succeed("{}"));
        var tracker = ActiveUserTracker.Instance;

        tracker.CheckActiveTime();
        tracker.CheckActiveTime();
        Assert.Equal(1, p.Beats);
        p.Scene.StepUntil(() => !tracker.IsNetworkConnect); // the delayed call reached the dead server: failed
        // A failure leaves the stored time at 0, so the next check is due again without moving the
        // clock.
        Assert.Equal(0, p.ActiveDT);

        tracker.CheckActiveTime(); // scripted failure
        p.Scene.StepUntil(() => !tracker.IsNetworkConnect);
        Assert.Equal(0, p.ActiveDT);

        tracker.CheckActiveTime();
        p.Scene.StepUntil(() => !tracker.IsNetworkConnect);
        Assert.Equal(3, p.Beats);
        Assert.Equal(Now, p.ActiveDT);
    }

    [Fact]
    public void A_long_frame_runs_one_check_and_carries_the_rest_over()
    {
        using var p = new Player(Now);
        p.Scene.Client.Script.Always(BackendOperation.AnyFunction, ScriptedOutcome.Succeed("{}"));
        _ = ActiveUserTracker.Instance;
        p.Scene.Host.Step(2.5f); // one check, nothing due yet; 1.5 s left over
        Assert.Equal(0, p.Beats);
        p.Clock = Now + 60_000;
        // A zero-length step adds no time, so a beat here can come only from the 1.5 s left over.
        p.Scene.Host.Step(0f); // the carried second runs the next check at once
        Assert.Equal(1, p.Beats);
    }

    [Fact]
    public void Nothing_is_sent_without_server_data_or_a_user_record()
    {
        using var p = new Player(null);
        ActiveUserTracker.Instance.CheckActiveTime();
        ServerHooks.HasServerData = () => false;
        // A time of 0 would be due, so the missing server data alone holds this call back.
        p.ActiveDT = 0;
        ActiveUserTracker.Instance.CheckActiveTime();
        Assert.Equal(0, p.Beats);
    }
}
