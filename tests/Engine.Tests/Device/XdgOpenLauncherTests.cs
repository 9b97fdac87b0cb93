/*
 * Checks the xdg-open launcher by putting a temporary folder on PATH, once holding a fake xdg-open
 * that records its arguments and once holding nothing. PATH belongs to the whole process, so
 * Dispose restores it.
 */
using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Engine.Tests.Device;

public class XdgOpenLauncherTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "quillmere-xdg-" + Guid.NewGuid().ToString("N"));
    private readonly string? _oldPath = Environment.GetEnvironmentVariable("PATH");

    public XdgOpenLauncherTests()
    {
        Directory.CreateDirectory(_bin);
        Log.Sink = (_, _) => { };
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _oldPath);
        Log.Sink = null;
        try { Directory.Delete(_bin, true); } catch (IOException) { }
    }

    [Fact]
    public void TheLinkIsOneArgumentAndNoShellReadsIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        var record = Path.Combine(_bin, "args.txt");
        var marker = Path.Combine(_bin, "ran");
        var script = Path.Combine(_bin, "xdg-open");
        // The script writes the argument count and the first argument under another name and then
        // renames, so the polling loop never finds a half-written record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp'\nmv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The folder goes first so that the fake wins over an installed xdg-open; the rest stays
        // because the script needs mv.
        Environment.SetEnvironmentVariable("PATH", _bin + ":" + _oldPath);

        // A shell reading this would run touch and create the marker, and splitting at the space
        // would give more than one argument.
        var url = $"https://quillmere.example/a b?x=1&y=$(touch {marker});`touch {marker}`";
        Assert.True(new XdgOpenLauncher().Launch(url));

        // The script runs in its own process, so its record may come after Launch returns. If it
        // never comes, ReadAllLines throws and the test fails.
        var sw = Stopwatch.StartNew();
        while (!File.Exists(record) && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        Assert.Equal(url, lines[1]);
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void AMissingXdgOpenIsLoggedNotThrown()
    {
        var errors = new List<string>();
        Log.Sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        // With only the empty folder on PATH, an installed xdg-open is not found there either.
        Environment.SetEnvironmentVariable("PATH", _bin);
        Assert.False(new XdgOpenLauncher().Launch("https://quillmere.example/"));
        Assert.Single(errors);
    }
}
