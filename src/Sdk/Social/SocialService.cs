using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Social;

public sealed record AccessToken(string TokenString, IReadOnlyList<string> Permissions);

public sealed record LoginResult(string? Error, bool Cancelled, AccessToken? AccessToken);

/// <summary>One app event as the social service received it.</summary>
public sealed record AppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object>? Parameters);

/// <summary>Issues the social account's access token for the person at the desktop.</summary>
public interface ISocialTokenSource
{
    Task<string> TokenAsync();
}

/// <summary>The game server's identity endpoint: POST {base}identity/social.desktop/token {"account"} answering {"idToken"}.</summary>
public sealed class HttpSocialTokenSource : ISocialTokenSource, IDisposable
{
    public const string Provider = "social.desktop";

    private readonly HttpClient _http;
    private readonly string _account;

    public HttpSocialTokenSource(string baseUrl, string account, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/");
        _http.Timeout = TimeSpan.FromSeconds(15);
        _account = account;
    }

    /// <summary>The token source for the desktop account the backend client speaks for.</summary>
    public static HttpSocialTokenSource ForBackend(string baseUrl) => new(baseUrl, Platform.BackendSession.Account());

    public async Task<string> TokenAsync()
    {
        using var content = new StringContent(new JsonObject { ["account"] = _account }.ToJsonString(), Encoding.UTF8, "application/json");
        using var res = await _http.PostAsync($"identity/{Provider}/token", content).ConfigureAwait(false);
        var text = await res.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"identity answered HTTP {(int)res.StatusCode}");
        return JsonNode.Parse(text)?["idToken"]?.GetValue<string>() ?? throw new InvalidOperationException("the identity answer has no token");
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>Scripted behaviour of the social service.</summary>
public sealed class SocialScript
{
    public Answer Init { get; set; } = Answer.Ok;
    /// <summary>Answers the login dialog without the overlay: true continues, false cancels; none waits for the player.</summary>
    public bool? AutoConfirm { get; set; }
    /// <summary>A token issued without a server (tests).</summary>
    public string? FixedToken { get; set; }
}

/// <summary>
/// The social-network service: initialise, activate, log in with read permissions through a confirm dialog,
/// the current access token, log out, and app events. Completions arrive on worker threads.
/// </summary>
public sealed class SocialService
{
    private readonly List<AppEvent> _events = new();
    private volatile bool _initialized;
    private volatile AccessToken? _token;

    public static SocialService Instance { get; set; } = new();

    public SocialScript Script { get; set; } = new();
    public ISocialTokenSource? TokenSource { get; set; }

    public bool IsInitialized => _initialized;
    public bool IsLoggedIn => _token != null;
    public AccessToken? CurrentAccessToken => _token;
    public int Activations { get; private set; }
    public int Logins { get; private set; }
    public IReadOnlyList<string>? LastPermissions { get; private set; }

    public IReadOnlyList<AppEvent> Events { get { lock (_events) return _events.ToArray(); } }

    public void Init(Action onInitComplete)
    {
        var a = Script.Init;
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            if (a.Outcome == Outcome.Success) _initialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() { if (_initialized) Activations++; }

    /// <summary>Asks the player on the overlay (game thread), then fetches the token.</summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> done)
    {
        Logins++;
        var perms = permissions.ToArray();
        LastPermissions = perms;
        if (!_initialized) { SdkWorker.Post(() => done(new LoginResult("not initialised", false, null))); return; }
        void Decide(bool ok)
        {
            if (!ok) { SdkWorker.Post(() => done(new LoginResult(null, true, null))); return; }
            SdkWorker.Post(() =>
            {
                try
                {
                    var text = Script.FixedToken ?? TokenSource?.TokenAsync().GetAwaiter().GetResult()
                        ?? throw new InvalidOperationException("no identity service");
                    var token = new AccessToken(text, perms);
                    _token = token;
                    done(new LoginResult(null, false, token));
                }
                catch (Exception ex)
                {
                    done(new LoginResult(ex.Message, false, null));
                }
            });
        }
        if (Script.AutoConfirm is { } auto) { Decide(auto); return; }
        var overlay = OverlaySystem.Current;
        if (overlay == null) { SdkWorker.Post(() => done(new LoginResult("nowhere to ask", false, null))); return; }
        overlay.Open(new LoginConfirmScreen(Decide));
    }

    public void LogOut() => _token = null;

    public void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (!_initialized) return;
        lock (_events) _events.Add(new AppEvent(name, valueToSum, parameters));
        Log.Debug($"app event {name}");
    }
}
