/*
 * Joins the backend's parts to one HttpClient and one way of running operations. An operation
 * calls Run, which either answers from the script or runs the real delegate on the thread pool;
 * that delegate uses SendAsync, which turns refusals and lost connections into BackendException.
 * The token Run hands down carries both the caller's cancellation and the time-out. Small files in
 * the data folder are written, read and deleted through the helpers at the end. Initialize must
 * run before DefaultInstance is read.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Sdk.Backend;

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>
/// The cloud backend client: authentication, callable functions, analytics and topic messaging over HTTP to
/// the game server. Every operation returns a task that completes on a thread-pool thread, never inline on the
/// caller's thread, as the real SDK's tasks do; a call with no answer within <see cref="BackendOptions.Timeout"/>
/// fails with <see cref="BackendException.DeadlineExceeded"/>.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private static BackendClient? _default;
    private readonly HttpClient _http;

    public BackendClient(BackendOptions options)
    {
        Options = options;
        var baseUrl = options.ServerUrl.EndsWith('/') ? options.ServerUrl : options.ServerUrl + "/";
        // Pooled connections are renewed after five minutes, so a changed DNS entry is noticed.
        // HttpClient disposes its handler, so a handler passed in the options ends with this
        // client and cannot serve a second one.
        _http = new HttpClient(options.Handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(baseUrl),
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // our own time-out applies
        };
        // The parts receive a client still under construction, so Options and _http are set first;
        // BackendAuth already reads the data folder in its constructor.
        Auth = new BackendAuth(this);
        Functions = new BackendFunctions(this);
        Analytics = new BackendAnalytics(this);
        Messaging = new BackendMessaging(this);
        Identity = new DesktopIdentity(this);
    }

    /// <summary>The default instance the game uses; set by <see cref="Initialize"/>.</summary>
    public static BackendClient DefaultInstance =>
        _default ?? throw new InvalidOperationException("the backend client is not initialised");

    public static bool IsInitialized => _default != null;

    /// <summary>Makes the default instance (replacing an earlier one).</summary>
    public static BackendClient Initialize(BackendOptions options)
    {
        var client = new BackendClient(options);
        // The exchange hands each earlier client to exactly one caller for disposal. Its running
        // requests are cut off, and code that kept a reference to it or its parts must fetch
        // DefaultInstance again.
        Interlocked.Exchange(ref _default, client)?.Dispose();
        return client;
    }

    public BackendOptions Options { get; }
    public BackendScript Script { get; } = new();
    public BackendAuth Auth { get; }
    public BackendFunctions Functions { get; }
    public BackendAnalytics Analytics { get; }
    public BackendMessaging Messaging { get; }
    public DesktopIdentity Identity { get; }

    /// <summary>Checks that the backend can be used: its server answers.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync(CancellationToken ct = default) =>
        Run(BackendOperation.Dependencies, null, async token =>
        {
            try
            {
                var (status, _) = await SendAsync(HttpMethod.Get, "health", null, null, token);
                return status == 200 ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
            }
            catch (BackendException e) when (e.Code == BackendException.Unavailable)
            {
                // Having no connection is a result of this check, not an error; other error codes
                // and the time-out still fail the task.
                return DependencyStatus.UnavailableOther;
            }
        }, o => o.Kind == ScriptedKind.Fail ? DependencyStatus.UnavailableOther : DependencyStatus.Available, ct,
            failIsResult: true);

    public void Dispose() => _http.Dispose();

    // ---- the common road of every operation ----

    /// <summary>Runs one operation on the thread pool under the script and the time-out.</summary>
    internal Task<T> Run<T>(string operation, string? argument, Func<CancellationToken, Task<T>> real,
        Func<ScriptedOutcome, T> scriptedSuccess, CancellationToken ct, bool failIsResult = false, params string[] more)
    {
        // Taken on the caller's thread before the work is queued, so outcomes are claimed in the
        // order of the calls, not in the order the pool starts them.
        var outcome = Script.Take(argument, [operation, .. more]);
        // Without this option, the awaiting code could run inside TrySetResult and hold up this
        // worker before it has disposed its token sources.
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Task.Run(async () =>
        {
            // The clock starts when the worker does and covers a scripted delay too: with a
            // time-out of 10 s and a delay of 4 s, the real call has about 6 s left.
            using var timeout = new CancellationTokenSource(Options.Timeout);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, timeout.Token);
            try
            {
                switch (outcome.Kind)
                {
                    // With failIsResult, a scripted failure also goes to scriptedSuccess, which
                    // must look at the outcome's Kind itself, as the dependency check does.
                    case ScriptedKind.Fail when failIsResult:
                    case ScriptedKind.Succeed:
                        tcs.TrySetResult(scriptedSuccess(outcome));
                        return;
                    case ScriptedKind.Fail:
                        throw new BackendException(BackendException.Scripted, outcome.Text ?? "scripted failure");
                    case ScriptedKind.Cancel:
                        tcs.TrySetCanceled();
                        return;
                    case ScriptedKind.NoAnswer:
                        // Only the linked token can end this wait, so it leaves through one of the
                        // cancellation handlers below and does not reach the real call.
                        await Task.Delay(System.Threading.Timeout.Infinite, linked.Token);
                        break;
                    case ScriptedKind.Delay:
                        await Task.Delay(outcome.Wait, linked.Token);
                        break;
                }
                // Reached after a scripted delay, and directly for any kind the switch does not
                // name.
                tcs.TrySetResult(await real(linked.Token));
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested && !ct.IsCancellationRequested)
            {
                // Only a time-out without a cancellation by the caller becomes DeadlineExceeded;
                // if both have happened, the task ends as cancelled.
                tcs.TrySetException(new BackendException(BackendException.DeadlineExceeded,
                    $"{operation}: no answer within {Options.Timeout.TotalSeconds:0.###} s"));
            }
            catch (OperationCanceledException)
            {
                tcs.TrySetCanceled();
            }
            catch (Exception e)
            {
                // The Task.Run result is discarded, so the exception has to travel through tcs or
                // the caller would wait forever.
                tcs.TrySetException(e);
            }
        });
        return tcs.Task;
    }

    /// <summary>One HTTP exchange; non-success answers become <see cref="BackendException"/> with the server's code.</summary>
    internal async Task<(int Status, string Text)> SendAsync(HttpMethod method, string path, string? body, string? token, CancellationToken ct,
        bool allowErrors = false)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (!string.IsNullOrEmpty(token)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, ct);
        }
        catch (HttpRequestException e)
        {
            // Cancellation is not caught here; it passes up to Run, which tells a time-out from a
            // cancelled call.
            throw new BackendException(BackendException.Unavailable, "the backend cannot be reached: " + e.Message);
        }
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync(ct);
            var status = (int)response.StatusCode;
            // With allowErrors the caller gets the status and body of a refusal and must check
            // them itself.
            if (response.IsSuccessStatusCode || allowErrors) return (status, text);
            throw ErrorOf(response.StatusCode, text);
        }
    }

    private static BackendException ErrorOf(HttpStatusCode status, string text)
    {
        // The status supplies a default that the body may override. A 409 with plain text gives
        // "already-exists"; a 409 whose error object has the code "busy" gives "busy". Code and
        // message fall back separately.
        string code = status switch
        {
            HttpStatusCode.Unauthorized => "unauthenticated",
            HttpStatusCode.NotFound => "not-found",
            HttpStatusCode.Conflict => "already-exists",
            _ => "internal",
        };
        var message = $"the backend answered {(int)status}";
        try
        {
            if (JsonNode.Parse(text) is JsonObject o && o["error"] is JsonObject e)
            {
                code = e["code"]?.GetValue<string>() ?? code;
                message = e["message"]?.GetValue<string>() ?? message;
            }
        }
        catch (Exception x) when (x is JsonException or InvalidOperationException)
        {
            // not our error form: keep the status
        }
        return new BackendException(code, message, (int)status);
    }

    /// <summary>Writes a file of the data folder atomically, readable by its owner only.</summary>
    internal void WritePrivateFile(string name, string text)
    {
        Directory.CreateDirectory(Options.DataFolder);
        var path = Path.Combine(Options.DataFolder, name);
        // The temporary file sits in the same folder, so the move is a rename and readers see
        // either the old text or the complete new one.
        var tmp = path + ".tmp";
        var fso = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // The mode is given at creation, so a new file is not briefly open to other users. Setting
        // it on Windows would throw.
        if (!OperatingSystem.IsWindows()) fso.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(tmp, fso))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            // Forces the bytes to disk before the rename; otherwise a crash could leave the final
            // name on an empty or partial file.
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    internal string? ReadDataFile(string name)
    {
        var path = Path.Combine(Options.DataFolder, name);
        // A missing file and a failed read both give null, so callers treat either as nothing
        // kept.
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    internal void DeleteDataFile(string name)
    {
        // Delete accepts a missing file, but a missing folder throws DirectoryNotFoundException,
        // which is an IOException and is ignored here.
        try { File.Delete(Path.Combine(Options.DataFolder, name)); }
        catch (IOException) { /* gone already */ }
    }
}
