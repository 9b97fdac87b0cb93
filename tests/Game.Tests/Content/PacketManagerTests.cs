/*
 * Drives the packet queue frame by frame through ContentRig and checks the order in which packets
 * start, finish, fail and get dropped. ScriptedPacket is the controllable packet: the queue runs
 * its Execute coroutine, the test flips a flag, and the next stepped frames let the coroutine see
 * it. Packets and the OnConnect listener write to one shared list, so a single comparison checks
 * the order across packets and connection events. PacketManager is reached through its static
 * Instance, so each test creates its rig before queueing anything and disposes it at the end. The
 * bytes and text test uses real requests against the rig's server instead of scripted packets.
 */
using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Content;

public class PacketManagerTests
{
    /// <summary>A packet that finishes (or fails through the queue) when the test says so.</summary>
    sealed class ScriptedPacket(string name, List<string> log) : BasedPacket
    {
        /// <summary>
        /// The test sets Finish and FailIt, while the queue sets Ready through GetReady. Execute
        /// polls the first two each time it is resumed, so a change has no effect until frames are
        /// stepped.
        /// </summary>
        public bool Finish, FailIt, Ready;
        public override void GetReady() => Ready = true;
        public override IEnumerator Execute(Action callback)
        {
            log.Add("start " + name);
            while (!Finish && !FailIt) yield return null;
            // On failure the packet ends without calling its callback. The "failed" line is logged
            // inside the action handed to ResDownloadError, so its place in the log shows when the
            // queue runs that action.
            if (FailIt) { PacketManager.Instance.ResDownloadError(() => log.Add("failed " + name)); yield break; }
            log.Add("done " + name);
            callback();
        }
        public override void OnDropped() => log.Add("dropped " + name);
        public override void DisposePacket() { base.DisposePacket(); log.Add("disposed " + name); }
    }

    [Fact]
    public void Packets_run_one_at_a_time_in_order_with_connect_events_around_the_run()
    {
        using var rig = new ContentRig();
        var log = new List<string>();
        PacketManager.OnConnect += c => log.Add("connect " + c);
        var a = new ScriptedPacket("a", log);
        var b = new ScriptedPacket("b", log);
        PacketManager.Instance.AddPacket(a);
        PacketManager.Instance.AddPacket(b);
        // Adding only queues: the first packet starts when frames are stepped, not inside
        // AddPacket.
        Assert.Empty(log);
        rig.StepFrames(3);
        Assert.Equal(["connect True", "start a"], log);
        a.Finish = true;
        rig.StepFrames(3);
        // c joins while b is still running, so the queue does not run dry between them. That is
        // why "connect True" precedes each start but "connect False" appears once, after c.
        var c = new ScriptedPacket("c", log);
        PacketManager.Instance.AddPacket(c);
        b.Finish = true;
        rig.StepFrames(3);
        c.Finish = true;
        rig.StepFrames(3);
        Assert.Equal(["connect True", "start a", "done a", "disposed a", "connect True", "start b", "done b", "disposed b",
                      "connect True", "start c", "done c", "disposed c", "connect False"], log);
    }

    [Fact]
    public void Only_the_packet_after_the_running_one_is_told_to_get_ready()
    {
        using var rig = new ContentRig();
        var log = new List<string>();
        var a = new ScriptedPacket("a", log);
        var b = new ScriptedPacket("b", log);
        var c = new ScriptedPacket("c", log);
        PacketManager.Instance.AddPacket(a);
        PacketManager.Instance.AddPacket(b);
        PacketManager.Instance.AddPacket(c);
        rig.StepFrames(2);
        Assert.Equal((false, true, false), (a.Ready, b.Ready, c.Ready));
        a.Finish = true;
        rig.StepFrames(2);
        Assert.True(c.Ready);
        // Added while one runs and nothing waits: it is the next, so it gets ready at once.
        b.Finish = true;
        rig.StepFrames(2);
        // By now c is running and nothing waits behind it. d is therefore told inside AddPacket,
        // with no frame stepped, while e queues behind d and is not told.
        var d = new ScriptedPacket("d", log);
        PacketManager.Instance.AddPacket(d);
        Assert.True(d.Ready);
        var e = new ScriptedPacket("e", log);
        PacketManager.Instance.AddPacket(e);
        Assert.False(e.Ready);
        Assert.Equal(["start a", "done a", "start b", "done b", "start c"], log.Where(l => !l.StartsWith("disposed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_failure_path_empties_the_queue_and_tells_waiting_packets_they_were_dropped()
    {
        using var rig = new ContentRig();
        var log = new List<string>();
        PacketManager.OnConnect += c => log.Add("connect " + c);
        var a = new ScriptedPacket("a", log);
        var b = new ScriptedPacket("b", log);
        PacketManager.Instance.AddPacket(a);
        PacketManager.Instance.AddPacket(b);
        rig.StepFrames(2);
        a.FailIt = true;
        rig.StepFrames(5);
        // The order matters here: the connection is reported down and b is dropped before a's
        // failure action runs. b never starts, and neither packet logs "disposed".
        Assert.Equal(["connect True", "start a", "connect False", "dropped b", "failed a"], log);
        Assert.Equal(0, PacketManager.Instance.QueueCount);
        Assert.False(PacketManager.Instance.IsDownloading);
    }

    [Fact]
    public void A_bytes_request_that_cannot_connect_reports_its_error_and_the_next_one_runs()
    {
        using var rig = new ContentRig();
        rig.WriteVersion(1, ContentRig.Names("atlas"));
        rig.StartServer();
        var results = new List<(string Error, int Length)>();
        // The -1 stands for null bytes, which keeps a missing body distinct from an empty one of
        // length 0.
        var dead = new BytesPacket((e, b) => results.Add((e, b?.Length ?? -1)));
        // The test relies on nothing listening on port 1 of the loopback address, so the
        // connection itself fails rather than returning an error page.
        dead.SetPath("http://127.0.0.1:1/nothing");
        var good = new BytesPacket((e, b) => results.Add((e, b?.Length ?? -1)));
        good.SetPath(rig.BaseUrl + "AOS/1/BundleData.json");
        var text = new List<string>();
        var textPacket = new TextPacket((e, t) => text.Add(t));
        textPacket.SetPath(rig.BaseUrl + "AOS/1/BundleData.json");
        PacketManager.Instance.AddPacket(dead);
        PacketManager.Instance.AddPacket(good);
        PacketManager.Instance.AddPacket(textPacket);
        // The text packet is last in the queue, so once it has reported, both bytes results are
        // already in the list.
        rig.StepUntil(() => text.Count == 1);
        Assert.NotEqual("", results[0].Error);
        Assert.Equal(-1, results[0].Length);
        Assert.Equal("", results[1].Error);
        Assert.True(results[1].Length > 0);
        Assert.StartsWith("{", text[0]);
    }

    [Fact]
    public void Disposal_reports_no_connection_and_forgets_every_listener_and_packet()
    {
        using var rig = new ContentRig();
        var log = new List<string>();
        PacketManager.OnConnect += c => log.Add("connect " + c);
        // No frame is stepped, so the packet is still waiting when the manager is disposed. The
        // log then shows neither a start nor a "dropped a" line for it.
        PacketManager.Instance.AddPacket(new ScriptedPacket("a", log));
        PacketManager.Instance.DisposeObject();
        Assert.Equal(["connect False"], log);
        // Raising the event by hand would add "connect True" if the listener had survived
        // disposal.
        PacketManager.Instance.ExecuteConnectedCallback(true);
        Assert.Equal(["connect False"], log);
        Assert.Equal(0, PacketManager.Instance.QueueCount);
    }
}
