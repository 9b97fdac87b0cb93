/*
 * Holds the signed-in user in memory and mirrors it to a JSON file, from which the next run
 * restores it. Server calls go through BackendClient.Run: sign-ins build a new user in Adopt,
 * while reload and link update the existing object in Refresh. When the script supplies the
 * outcome, the second delegate given to Run stands in for the server call. _gate guards only the
 * _current reference; file work and StateChanged happen outside the lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Sdk.Backend;

/// <summary>Authentication: the current user (kept between runs in the data folder), sign-ins, links, sign-out.</summary>
public sealed class BackendAuth
{
    internal const string UserFile = "backend-user.json";

    private readonly BackendClient _client;
    private readonly object _gate = new();
    private BackendUser? _current;

    internal BackendAuth(BackendClient client)
    {
        _client = client;
        // Runs inside the BackendClient constructor, so the client's Options must already be set.
        // The restored user is not checked with the server, and StateChanged is not raised for it.
        _current = LoadKept();
    }

    /// <summary>The signed-in user, or null.</summary>
    public BackendUser? CurrentUser
    {
        get { lock (_gate) return _current; }
    }

    /// <summary>Raised (on a worker thread) when the current user changes.</summary>
    public event Action<BackendUser?>? StateChanged;

    public Task<BackendUser> SignInAnonymouslyAsync(CancellationToken ct = default) =>
        _client.Run(BackendOperation.SignInAnonymously, null, async token =>
        {
            var (_, text) = await _client.SendAsync(HttpMethod.Post, "auth/anonymous", "{}", null, token);
            return Adopt(text);
        }, o => ScriptedUser(o, anonymous: true), ct);

    public Task<BackendUser> SignInWithCredentialAsync(Credential credential, CancellationToken ct = default) =>
        _client.Run(BackendOperation.SignInWithCredential, credential.ProviderId, async token =>
        {
            var body = new JsonObject { ["provider"] = credential.ProviderId, ["idToken"] = credential.Token }.ToJsonString();
            var (_, text) = await _client.SendAsync(HttpMethod.Post, "auth/signin", body, null, token);
            return Adopt(text);
        }, o => ScriptedUser(o, anonymous: false), ct);

    /// <summary>Signs the current user out here and ends its session on the server (best effort, not awaited).</summary>
    public void SignOut()
    {
        BackendUser? user;
        // Reading and clearing in one lock means that of two simultaneous sign-outs only one gets
        // the user; the other finds null and sends nothing.
        lock (_gate)
        {
            user = _current;
            _current = null;
        }
        _client.DeleteDataFile(UserFile);
        if (user == null) return;
        // The local sign-out stands whatever the server answers. The request takes its token from
        // the local user, as _current is already null.
        _ = _client.Run(BackendOperation.SignOut, null, async token =>
        {
            await _client.SendAsync(HttpMethod.Post, "auth/signout", "{}", user.Token, token);
            return true;
        }, _ => true, CancellationToken.None).ContinueWith(t =>
        {
            if (t.IsFaulted) Log.Warning("backend sign-out not confirmed by the server: " + t.Exception!.InnerException!.Message);
        }, TaskScheduler.Default);
        // Queued so that handlers do not run on the caller's thread; the other state changes are
        // raised from inside Run's worker already.
        ThreadPool.QueueUserWorkItem(_ => StateChanged?.Invoke(null));
    }

    internal Task ReloadAsync(BackendUser user, CancellationToken ct) =>
        _client.Run(BackendOperation.Reload, null, async token =>
        {
            var (_, text) = await _client.SendAsync(HttpMethod.Post, "auth/reload", "{}", user.Token, token);
            Refresh(user, text);
            return true;
        }, _ => true, ct);

    internal Task<BackendUser> LinkAsync(BackendUser user, Credential credential, CancellationToken ct) =>
        _client.Run(BackendOperation.Link, credential.ProviderId, async token =>
        {
            var body = new JsonObject { ["provider"] = credential.ProviderId, ["idToken"] = credential.Token }.ToJsonString();
            var (_, text) = await _client.SendAsync(HttpMethod.Post, "auth/link", body, user.Token, token);
            Refresh(user, text);
            return user;
        }, _ =>
        {
            // A scripted link changes only the object in memory; the token and the kept file stay
            // as they were.
            user.ProviderData = [.. user.ProviderData, new UserInfo(credential.ProviderId, "scripted")];
            user.IsAnonymous = false;
            return user;
        }, ct);

    internal Task DeleteAsync(BackendUser user, CancellationToken ct) =>
        _client.Run(BackendOperation.Delete, null, async token =>
        {
            // SendAsync throws on a refusal, so the user is forgotten only after the server has
            // accepted the deletion; a failed one leaves them signed in.
            await _client.SendAsync(HttpMethod.Delete, "auth/account", null, user.Token, token);
            ForgetIfCurrent(user);
            return true;
        }, _ =>
        {
            ForgetIfCurrent(user);
            return true;
        }, ct);

    // ---- the kept user ----

    private BackendUser Adopt(string answer)
    {
        var (uid, anonymous, providers, token) = Parse(answer);
        var user = new BackendUser(this, uid, anonymous, providers, token);
        SetCurrent(user);
        return user;
    }

    private void Refresh(BackendUser user, string answer)
    {
        var (uid, anonymous, providers, token) = Parse(answer);
        // Checked before any field is assigned, so an answer for another user leaves this one
        // untouched.
        if (uid != user.UserId) throw new BackendException("internal", "the backend answered for another user");
        user.IsAnonymous = anonymous;
        user.ProviderData = providers;
        user.Token = token;
        lock (_gate)
        {
            // The user may have signed out or been replaced while the request ran. Writing the
            // file then would bring them back at the next start. The test is by reference, so a
            // new sign-in with the same id counts as a different user.
            if (!ReferenceEquals(_current, user)) return;
        }
        Keep(user);
    }

    private BackendUser ScriptedUser(ScriptedOutcome o, bool anonymous)
    {
        var user = new BackendUser(this, o.Text ?? "scripted-user", anonymous, [], "");
        SetCurrent(user);
        return user;
    }

    /// <summary>
    /// The event comes last, so a handler that reads CurrentUser or the file finds the change
    /// already made.
    /// </summary>
    private void SetCurrent(BackendUser user)
    {
        lock (_gate) _current = user;
        Keep(user);
        StateChanged?.Invoke(user);
    }

    private void ForgetIfCurrent(BackendUser user)
    {
        lock (_gate)
        {
            // Someone else may have signed in during the deletion; their session and file must
            // survive it.
            if (!ReferenceEquals(_current, user)) return;
            _current = null;
        }
        _client.DeleteDataFile(UserFile);
        StateChanged?.Invoke(null);
    }

    private void Keep(BackendUser user)
    {
        var providers = new JsonArray();
        foreach (var p in user.ProviderData) providers.Add(new JsonObject { ["providerId"] = p.ProviderId, ["uid"] = p.UserId });
        var o = new JsonObject { ["uid"] = user.UserId, ["anonymous"] = user.IsAnonymous, ["providers"] = providers, ["token"] = user.Token };
        // A failed write costs only the restore at the next start; the user stays signed in for
        // this run.
        try
        {
            _client.WritePrivateFile(UserFile, o.ToJsonString());
        }
        catch (IOException e)
        {
            Log.Warning("backend user not kept: " + e.Message);
        }
    }

    private BackendUser? LoadKept()
    {
        var text = _client.ReadDataFile(UserFile);
        if (string.IsNullOrWhiteSpace(text)) return null;
        // Broken JSON, a missing uid and a value of the wrong type (InvalidOperationException from
        // GetValue) all count as nobody signed in. The file is left where it is.
        try
        {
            var (uid, anonymous, providers, token) = Parse(text);
            return new BackendUser(this, uid, anonymous, providers, token);
        }
        catch (Exception e) when (e is JsonException or BackendException or InvalidOperationException)
        {
            Log.Warning("kept backend user unreadable, ignored");
            return null;
        }
    }

    /// <summary>
    /// Reads both the server's answers and the kept file, so the key names written by Keep must
    /// match these. Only uid is required; other missing fields get defaults, and provider entries
    /// that are not objects are skipped.
    /// </summary>
    private static (string Uid, bool Anonymous, IReadOnlyList<UserInfo> Providers, string Token) Parse(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject o || o["uid"]?.GetValue<string>() is not { Length: > 0 } uid)
            throw new BackendException("internal", "the backend's user answer is not readable");
        var providers = new List<UserInfo>();
        if (o["providers"] is JsonArray a)
            foreach (var p in a.OfType<JsonObject>())
                providers.Add(new UserInfo(p["providerId"]?.GetValue<string>() ?? "", p["uid"]?.GetValue<string>() ?? ""));
        return (uid, o["anonymous"]?.GetValue<bool>() ?? false, providers, o["token"]?.GetValue<string>() ?? "");
    }
}
