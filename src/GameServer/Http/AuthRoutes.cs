/*
 * Maps the account endpoints, which turn a proof or an existing session into a signed session
 * token. A desktop client first trades an account name for a short-lived identity token, then
 * posts it to sign-in or link, where the signature is checked before the store is touched. Reload,
 * link and delete first pass through CurrentAsync, which matches the token's session number
 * against the stored account. Anonymous, sign-in, reload and link all finish in UserAnswer, which
 * issues a new token. No state is kept here: accounts and sessions live in the store.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quillmere.GameServer.Identity;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Http;

/// <summary>
/// Sign-in: guest accounts, the desktop provider stand-ins ("/identity/{provider}/token" issues a provider's
/// proof of the account at the desktop), linking, reload, sign-out and deletion. Each sign-in starts a new
/// session of the user, which ends the older one.
/// </summary>
internal static class AuthRoutes
{
    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapPost("/identity/{provider}/token", async (HttpContext http, string provider) =>
        {
            // Runs before the body is read, so a remote caller gets 403 whatever it sent, unless
            // the option allows it.
            if (!s.Options.AllowRemoteIdentity && !IsLoopback(http))
                return HttpHelpers.AuthError(403, "forbidden", "desktop identities are issued to this machine only");
            if (!DesktopProviders.IsKnown(provider)) return HttpHelpers.AuthError(404, "unknown-provider", "no such provider");
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            var account = HttpHelpers.Text(body, "account");
            // An empty body gives a null account and ends here as well; a name of exactly 200
            // characters still passes.
            if (string.IsNullOrWhiteSpace(account) || account.Length > 200)
                return HttpHelpers.AuthError(400, "invalid-argument", "account is missing or too long");
            // The same secret, provider and account give the same subject, which is how a later
            // sign-in finds the same user. Changing the secret changes the subjects and detaches
            // existing links.
            var subject = DesktopProviders.Subject(s.IdentitySecret, provider, account);
            return HttpHelpers.Json(new JsonObject { ["provider"] = provider, ["idToken"] = s.Tokens.IssueIdentity(provider, subject) });
        });

        app.MapPost("/auth/anonymous", async (HttpContext http) =>
        {
            var account = await s.Store.CreateAnonymousAsync(NewUid(), s.Now, http.RequestAborted);
            return UserAnswer(s, account);
        });

        app.MapPost("/auth/signin", async (HttpContext http) =>
        {
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            // The provider named in the body must equal the one inside the signed token. A missing
            // "provider" reads as null and is refused, since a readable identity token has a
            // non-empty one.
            if (!s.Tokens.TryReadIdentity(HttpHelpers.Text(body, "idToken"), out var id) || id.Provider != HttpHelpers.Text(body, "provider"))
                return HttpHelpers.AuthError(401, "invalid-credential", "the provider token is not valid");
            // The new uid is only a candidate handed to the store; the answer uses the uid of the
            // account the store returns.
            var signIn = await s.Store.SignInWithProviderAsync(id.Provider, id.Subject, NewUid(), s.Now, http.RequestAborted);
            return UserAnswer(s, signIn.Account);
        });

        app.MapPost("/auth/reload", async (HttpContext http) =>
        {
            // An expired token still renews its session while that session is the user's current one,
            // so a guest who comes back after weeks keeps the account.
            var (account, error) = await CurrentAsync(s, http, allowExpired: true);
            // CurrentAsync fills exactly one half of the pair, so a null account guarantees an
            // error to return.
            return account == null ? error! : UserAnswer(s, account);
        });

        app.MapPost("/auth/link", async (HttpContext http) =>
        {
            var (account, error) = await CurrentAsync(s, http);
            if (account == null) return error!;
            var body = await HttpHelpers.ReadObjectAsync(http.Request, http.RequestAborted);
            // The session says who is linking, and this second token proves the provider account
            // to be linked; both are needed.
            if (!s.Tokens.TryReadIdentity(HttpHelpers.Text(body, "idToken"), out var id) || id.Provider != HttpHelpers.Text(body, "provider"))
                return HttpHelpers.AuthError(401, "invalid-credential", "the provider token is not valid");
            var outcome = await s.Store.LinkAsync(account.Uid, id.Provider, id.Subject, s.Now, http.RequestAborted);
            // The three refusals return here; another outcome falls out of the switch to the
            // success path.
            switch (outcome)
            {
                case LinkOutcome.CredentialInUse:
                    return HttpHelpers.AuthError(409, "credential-already-in-use", "that account belongs to another user");
                case LinkOutcome.ProviderAlreadyLinked:
                    return HttpHelpers.AuthError(409, "provider-already-linked", "this user is linked to another account of that provider");
                case LinkOutcome.NoSuchUser:
                    return HttpHelpers.AuthError(401, "user-not-found", "the account no longer exists");
            }
            // Read again because the record from CurrentAsync predates the link and lacks the new
            // provider. It can be null if the account was deleted in between.
            var updated = await s.Store.GetAccountAsync(account.Uid, http.RequestAborted);
            return updated == null ? HttpHelpers.AuthError(401, "user-not-found", "the account no longer exists") : UserAnswer(s, updated);
        });

        app.MapPost("/auth/signout", async (HttpContext http) =>
        {
            // A missing, forged or expired token also gets 204, with nothing ended. The session
            // number goes along with the uid to tell the store which session is meant.
            if (s.Tokens.TryReadSession(HttpHelpers.Bearer(http.Request), out var claims))
                await s.Store.EndSessionAsync(claims.Uid, claims.Session, http.RequestAborted);
            return Results.NoContent();
        });

        app.MapDelete("/auth/account", async (HttpContext http) =>
        {
            var (account, error) = await CurrentAsync(s, http);
            if (account == null) return error!;
            await s.Store.DeleteAccountAsync(account.Uid, http.RequestAborted);
            return Results.NoContent();
        });
    }

    /// <summary>The account of the request's session, when that session is still the current one.</summary>
    private static async Task<(AccountRecord?, IResult?)> CurrentAsync(ServerServices s, HttpContext http, bool allowExpired = false)
    {
        // Checks run from cheap to costly: signature and expiry need no store access, so a bad
        // token never causes a lookup.
        if (!s.Tokens.TryReadSession(HttpHelpers.Bearer(http.Request), out var claims, allowExpired))
            return (null, HttpHelpers.AuthError(401, "unauthenticated", "sign in first"));
        var account = await s.Store.GetAccountAsync(claims.Uid, http.RequestAborted);
        if (account == null) return (null, HttpHelpers.AuthError(401, "user-not-found", "the account no longer exists"));
        // A token can be validly signed and unexpired yet outdated. If the token carries session 4
        // and the account is now at 5, the caller gets "session-ended".
        if (account.Session != claims.Session)
            return (null, HttpHelpers.AuthError(401, "session-ended", "signed in on another device"));
        return (account, null);
    }

    /// <summary>
    /// The token is issued for the session number already in the record, so answering extends the
    /// expiry without starting another session.
    /// </summary>
    private static IResult UserAnswer(ServerServices s, AccountRecord a)
    {
        var providers = new JsonArray();
        foreach (var p in a.Providers) providers.Add(new JsonObject { ["providerId"] = p.Provider, ["uid"] = p.Subject });
        return HttpHelpers.Json(new JsonObject
        {
            ["uid"] = a.Uid,
            ["anonymous"] = a.Anonymous,
            ["providers"] = providers,
            ["token"] = s.Tokens.IssueSession(a.Uid, a.Session),
        });
    }

    /// <summary>
    /// 14 random bytes become 28 lowercase hex characters.
    /// </summary>
    private static string NewUid() => Convert.ToHexString(RandomNumberGenerator.GetBytes(14)).ToLowerInvariant();

    /// <summary>
    /// A connection without a remote address counts as not loopback, so it is refused by default.
    /// </summary>
    private static bool IsLoopback(HttpContext http) =>
        http.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);
}
