using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests;

/// <summary>The server as an operator runs it: the built program in a shell's directory, stopped by a signal.</summary>
public class OperatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qm-operator-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { /* left for the OS */ }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    /// <summary>A small built content folder: one table and the server input.</summary>
    private void MakeContent(string relative, bool tables = true)
    {
        var content = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.Combine(content, "server", "tables"));
        if (tables) File.WriteAllText(Path.Combine(content, "server", "tables", "VALUE.json"), """[{"INDEX":30000,"VALUE":5}]""");
        File.WriteAllText(Path.Combine(content, "hello.txt"), "hello from the content folder");
    }

    /// <summary>The built server program started from <see cref="_dir"/> with the given arguments.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _p;
        private readonly StringBuilder _out = new();
        private readonly TaskCompletionSource<string> _url = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ServerProcess(string workingDirectory, params string[] args)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = workingDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quillmere.GameServer.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            // The test runner's own settings must not leak into the operator's server.
            foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("QUILLMERE_", StringComparison.Ordinal)).ToList())
                info.Environment.Remove(key);
            _p = new Process { StartInfo = info };
            _p.OutputDataReceived += (_, e) => Line(e.Data);
            _p.ErrorDataReceived += (_, e) => Line(e.Data);
            _p.Start();
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        private void Line(string? line)
        {
            if (line == null) return;
            lock (_out) _out.AppendLine(line);
            var at = line.IndexOf("http://", StringComparison.Ordinal);
            if (line.StartsWith("Quillmere game server: http", StringComparison.Ordinal) && at >= 0)
                _url.TrySetResult(line[at..].Split(' ')[0]);
        }

        public string Output { get { lock (_out) return _out.ToString(); } }

        public async Task<string> UrlAsync()
        {
            var done = await Task.WhenAny(_url.Task, _p.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(90)));
            Assert.True(done == _url.Task, "the server did not start: " + Output);
            return _url.Task.Result;
        }

        public int Pid => _p.Id;

        public async Task<int> ExitCodeAsync()
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try
            {
                await _p.WaitForExitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("the server did not stop within 90 s; it said:\n" + Output);
            }
            return _p.ExitCode;
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(true);
            _p.Dispose();
        }
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public async Task A_relative_content_folder_is_served_and_a_signal_stops_the_server(int signal, string name)
    {
        MakeContent("built/content");
        using var server = new ServerProcess(_dir, "--port", "0", "--content-folder", "built/content", "--data-folder", "data");
        var url = await server.UrlAsync();
        using (var http = new HttpClient { BaseAddress = new Uri(url) })
            Assert.Equal("hello from the content folder", await http.GetStringAsync("content/hello.txt"));
        Assert.True(File.Exists(Path.Combine(_dir, "data", "quillmere.db")), "the relative data folder is the shell's");

        // A shell starts background jobs with SIGINT ignored, and the server (rightly) keeps what it was
        // started with: when this test itself runs so, the server cannot be asked to stop by SIGINT.
        if (signal == SIGINT && SignalIgnoredHere(SIGINT)) signal = SIGTERM;
        Assert.Equal(0, kill(server.Pid, signal));
        Assert.Equal(0, await server.ExitCodeAsync());
        name = signal == SIGINT ? name : "SIGTERM";
        Assert.Contains($"{name}: stopping", server.Output);
        Assert.Contains("game server stopped", server.Output);
    }

    /// <summary>Whether this process ignores the signal (its children inherit that).</summary>
    private static bool SignalIgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    public static TheoryData<string, string[], string> StartRefusals => new()
    {
        { "no content folder", new[] { "--port", "0" }, "no content folder" },
        { "a folder that is not there", new[] { "--port", "0", "--content-folder", "nowhere" }, "nowhere does not exist" },
        { "content without tables", new[] { "--port", "0", "--content-folder", "bare" }, "no static tables in" },
        { "a tables folder that is not there", new[] { "--port", "0", "--content-folder", "full", "--tables-folder", "none" }, "no static tables in" },
        { "a port that is not a number", new[] { "--port", "eighty", "--content-folder", "full" }, "not valid" },
    };

    [Theory]
    [MemberData(nameof(StartRefusals))]
    public async Task Missing_content_or_tables_stop_the_start_with_a_message(string what, string[] args, string message)
    {
        MakeContent("bare", tables: false);
        MakeContent("full");
        using var server = new ServerProcess(_dir, args.Concat(new[] { "--data-folder", "data" }).ToArray());
        Assert.True(2 == await server.ExitCodeAsync(), $"{what}: {server.Output}");
        Assert.Contains(message, server.Output);
        Assert.Contains("Quillmere game server cannot start: ", server.Output);
    }

    /// <summary>Answers once the test opens the gate.</summary>
    private sealed class Gate : IGameFunction
    {
        public readonly TaskCompletionSource Entered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource Open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public string Name => "testgate";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.None;

        public async ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            Entered.TrySetResult();
            await Open.Task;
            return new JsonObject { ["DONE"] = true };
        }
    }

    [Fact]
    public async Task A_stop_answers_the_requests_in_flight_first()
    {
        var gate = new Gate();
        var rig = await ServerRig.StartAsync("sqlite", o => o.ExtraFunctions.Add(gate));
        var call = rig.SendAsync(HttpMethod.Post, "functions/testgate", "", null);
        await gate.Entered.Task.WaitAsync(TimeSpan.FromSeconds(30));

        var stop = rig.Host.StopAsync();
        Assert.False(stop.IsCompleted);
        gate.Open.SetResult();
        var (status, text) = await call.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(200, status);
        Assert.Contains("\"DONE\":true", text);
        await stop.WaitAsync(TimeSpan.FromSeconds(30));
        await rig.DisposeAsync();
    }
}
