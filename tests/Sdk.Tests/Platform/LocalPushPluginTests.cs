/*
 * Checks that LocalPushPlugin keeps its schedule in a folder across instances, shows due reminders
 * once, and that NotifySendNotifier hands texts over unaltered. Plugin builds each instance on the
 * same folder, recorder and hand-set clock, so disposing one and building another plays a restart.
 */
using Quillmere.Sdk.Notifications;

namespace Quillmere.Sdk.Tests.Platform;

public class LocalPushPluginTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-reminders-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string, string)> _shown = new();
    private DateTimeOffset _now = new(2026, 6, 21, 12, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed class Recorder : IDesktopNotifier
    {
        private readonly List<(string, string)> _into;
        public Recorder(List<(string, string)> into) => _into = into;
        public void Show(string title, string text) => _into.Add((title, text));
    }

    /// <summary>
    /// With the timer off, reminders are shown only when a test calls Tick, at the time held in
    /// _now.
    /// </summary>
    private LocalPushPlugin Plugin() => new(_folder, new Recorder(_shown), () => _now, startTimer: false);

    [Fact]
    public void TheScheduleSurvivesARestartAndShowsEachReminderOnceWhenDue()
    {
        using (var p = Plugin())
        {
            p.LocalPushSetting(null, "The mere is quiet", "Torvik lit the lamp", 1, 10800);
            p.LocalPushSetting(null, "Old", "replaced", 2, 60);
            // The same id as the line before, so this replaces "Old" and does not add a second
            // reminder.
            p.LocalPushSetting(null, "Pim misses you", "Come back", 2, 86400);
            p.LocalPushSetting(null, "Gone", "cancelled", 3, 100);
            p.LocalPushCancel(null, 3);
        }
        using var again = Plugin();
        Assert.Equal(new[] { (1, "The mere is quiet"), (2, "Pim misses you") }, again.Scheduled.Select(r => (r.Id, r.Title)));

        // Exactly the delay of reminder 1, so a reminder is due at its moment and not only after
        // it. The second Tick proves it is not shown twice; reminder 2, due at 86400 s, stays.
        _now = _now.AddSeconds(10800);
        again.Tick();
        again.Tick();
        Assert.Equal(new[] { ("The mere is quiet", "Torvik lit the lamp") }, _shown);
        Assert.Equal(new[] { 2 }, again.Scheduled.Select(r => r.Id));
    }

    [Fact]
    public void RemindersThatFellDueWhileTheGameWasClosedAreDropped()
    {
        using (var p = Plugin()) p.LocalPushSetting(null, "t", "x", 0, 90);
        _now = _now.AddHours(1);
        using var again = Plugin();
        Assert.Empty(again.Scheduled);
        again.Tick();
        Assert.Empty(_shown);
    }

    [Fact]
    public void AnUnreadableScheduleStartsEmpty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalPushPlugin.FileName), "{not json");
        using var p = Plugin();
        Assert.Empty(p.Scheduled);
        p.LocalPushSetting(null, "t", "x", 1, 5);
        // Reads the folder while p is still open, so the schedule must be written when it is set
        // and not at disposal.
        Assert.Single(Plugin().Scheduled);
    }

    [Fact]
    public void NotifySendGetsTheTextsAsPlainArgumentsWithoutAShell()
    {
        Directory.CreateDirectory(_folder);
        var log = Path.Combine(_folder, "argv.txt");
        var marker = Path.Combine(_folder, "pwned");
        var fake = Path.Combine(_folder, "notify-send");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{log}'; done\n");
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var title = "Ink & \"quills\"";
        // Either command substitution would create the marker file if a shell ever parsed this
        // text.
        var text = $"$(touch {marker}); `touch {marker}` | ; --urgency=critical";
        new NotifySendNotifier(fake).Show(title, text);

        // The script logs one argument per line, which works because neither text holds a line
        // break.
        Assert.Equal(NotifySendNotifier.Arguments(title, text), File.ReadAllLines(log));
        Assert.False(File.Exists(marker));
    }
}
