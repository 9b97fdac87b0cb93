/*
 * Checks over HTTP how users sign in, renew or lose a session, link providers and delete their
 * account. Each test starts its own ServerRig; the theories run once per database, the two facts
 * on SQLite alone. Refusals take two forms: an HTTP status such as 401 or 409, read through
 * SendAsync, or status 200 with a code in the ERROR object, read through CallAsync and ErrorCode.
 * ManualClock lets the token test pass an expiry time without waiting.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests;

public class SignInAndSessionTests
{
    /// <summary>
    /// The skippable attribute is needed because ServerRig.Pg skips by throwing; a plain Theory
    /// would report the PostgreSQL case as failed.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task First_sign_in_load_creates_the_player_with_the_starting_items(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var guest = await rig.GuestAsync();

        // The spaces around the name are deliberate: the server must store it trimmed, as "Wren".
        var doc = await rig.SignInLoadAsync(guest, "  Wren ");

        Assert.Null(ServerRig.ErrorCode(doc));
        Assert.Equal("Wren", doc["NAME"]!.GetValue<string>());
        Assert.Equal(30, doc["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(200, doc["ITEM"]!["200"]!["ITEM_CODE"]!.GetValue<int>());
        Assert.Equal(3, doc["ITEM"]!["201"]!["QTY"]!.GetValue<int>());
        // Checks that the keys are present, not their values, so a section holding null would pass
        // here.
        foreach (var key in new[] { "STORY", "MAIL", "COSTUME", "MISSION", "ATTENDANCE", "AD", "AD_SHOP", "SHARE", "NOTE" })
            Assert.True(doc.ContainsKey(key), key);
        // IsType also fails on null, so CLEAR must be a real object even for a player who has
        // cleared nothing.
        Assert.IsType<JsonObject>(doc["STORY"]!["CLEAR"]);
        var created = doc["CRDT"]!.GetValue<long>();
        Assert.True(created > 0);

        // A later load answers the same player (no second set of starting items), and a new name keeps the old one.
        var again = await rig.SignInLoadAsync(guest, "Ivo");
        // An unchanged CRDT shows that the second load found the stored player; a repeated grant
        // would show up below as 60 instead of 30.
        Assert.Equal(created, again["CRDT"]!.GetValue<long>());
        Assert.Equal(30, again["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal("Ivo", again["NAME"]!.GetValue<string>());
        Assert.Equal("Wren", again["PREV_NAME"]!.GetValue<string>());
        // Equality is allowed because both loads can fall within the same clock tick.
        Assert.True(again["DT"]!.GetValue<long>() >= created);
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task A_newer_sign_in_of_the_same_user_ends_the_older_session_with_9000(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var account = "desk-" + Guid.NewGuid().ToString("N");
        var first = await rig.ProviderAsync("games.desktop", account);
        Assert.Null(ServerRig.ErrorCode(await rig.SignInLoadAsync(first)));

        // Same account, so same Uid, but a new session. From here on the first token is stale
        // although its Uid is still right.
        var second = await rig.ProviderAsync("games.desktop", account);
        Assert.Equal(first.Uid, second.Uid);

        // CallAsync asserts status 200, so this also fixes the form of the refusal: a normal reply
        // with an error code, unlike the 401 that the reload gives below.
        var stale = await rig.CallAsync("onUpdateActiveDT", first, new JsonObject { ["UUID"] = first.Uid, ["PACKET"] = "1" });
        Assert.Equal(ErrorCodes.DuplicateAccess, ServerRig.ErrorCode(stale));
        Assert.Equal(ErrorCodes.DuplicateAccess, ServerRig.ErrorCode(await rig.SignInLoadAsync(first)));
        Assert.Null(ServerRig.ErrorCode(await rig.SignInLoadAsync(second)));

        // The older device's reload fails too, so its next start signs in afresh instead of looping on 9000.
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", first.Token);
        Assert.Equal(401, status);
        Assert.Contains("session-ended", text);
        // The same request with the current token succeeds, which ties the 401 above to the ended
        // session and not to the route.
        Assert.Equal(200, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", second.Token)).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task A_request_for_another_user_is_refused(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var me = await rig.GuestAsync();
        var other = await rig.GuestAsync();
        // Only the caller's player is created. The other user has an account but no player, which
        // the last check depends on.
        await rig.SignInLoadAsync(me);

        // Another user's id, an empty string, a JSON null and a number must all end in the same
        // error code, so a malformed id is neither ignored nor taken as the caller's own.
        foreach (var uuid in new JsonNode?[] { other.Uid, "", null, 12 })
        {
            var envelope = ServerRig.Envelope(me.Uid, 1);
            // A JsonNode can have just one parent, so putting the same node into both the envelope
            // and the heartbeat would throw; each gets its own clone.
            envelope["UUID"] = uuid?.DeepClone();
            Assert.Equal(ErrorCodes.UserMismatch, ServerRig.ErrorCode(await rig.CallAsync("user", me, envelope)));
            var beat = new JsonObject { ["UUID"] = uuid?.DeepClone(), ["PACKET"] = "1" };
            Assert.Equal(ErrorCodes.UserMismatch, ServerRig.ErrorCode(await rig.CallAsync("onUpdateActiveDT", me, beat)));
        }
        // The other player was never created by the forged calls.
        var heartbeat = await rig.CallAsync("onUpdateActiveDT", other, new JsonObject { ["UUID"] = other.Uid, ["PACKET"] = "1" });
        // This heartbeat carries a matching id, so it gets past the user check and reports
        // NoPlayer. If a forged load had created the player, the code would differ.
        Assert.Equal(ErrorCodes.NoPlayer, ServerRig.ErrorCode(heartbeat));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Linking_a_provider_that_belongs_to_another_user_is_refused(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var alice = "alice-" + Guid.NewGuid().ToString("N");
        var bob = "bob-" + Guid.NewGuid().ToString("N");
        var owner = await rig.ProviderAsync("games.desktop", alice);
        var guest = await rig.GuestAsync();

        // The identity token is genuine, so the 409 comes from the account already having an owner
        // and not from bad proof.
        var taken = await rig.IdentityTokenAsync("games.desktop", alice);
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "auth/link",
            new JsonObject { ["provider"] = "games.desktop", ["idToken"] = taken }.ToJsonString(), guest.Token);
        Assert.Equal(409, status);
        Assert.Contains("credential-already-in-use", text);

        // An unused account links to the guest, who stops being anonymous but keeps the same Uid,
        // as the later sign-in shows.
        var social = await rig.IdentityTokenAsync("social.desktop", bob);
        var linked = await rig.PostJsonAsync("auth/link", new JsonObject { ["provider"] = "social.desktop", ["idToken"] = social }, guest.Token);
        Assert.False(linked["anonymous"]!.GetValue<bool>());
        Assert.Equal("social.desktop", linked["providers"]![0]!["providerId"]!.GetValue<string>());

        // The linked account now signs in as the former guest, and the owner keeps theirs.
        Assert.Equal(guest.Uid, (await rig.ProviderAsync("social.desktop", bob)).Uid);
        Assert.Equal(owner.Uid, (await rig.ProviderAsync("games.desktop", alice)).Uid);

        // A second account of a provider already linked is refused too.
        var another = await rig.IdentityTokenAsync("social.desktop", "carol-" + Guid.NewGuid().ToString("N"));
        // Signing in as this account above started a newer session, so guest.Token is no longer
        // current. A fresh session lets the 409 come from the provider rule.
        var current = await rig.ProviderAsync("social.desktop", bob);
        (status, text) = await rig.SendAsync(HttpMethod.Post, "auth/link",
            new JsonObject { ["provider"] = "social.desktop", ["idToken"] = another }.ToJsonString(), current.Token);
        Assert.Equal(409, status);
        Assert.Contains("provider-already-linked", text);
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Deleting_the_account_removes_the_player_and_its_links(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var account = "gone-" + Guid.NewGuid().ToString("N");
        var s = await rig.ProviderAsync("games.desktop", account);
        await rig.SignInLoadAsync(s);

        Assert.Equal(204, (await rig.SendAsync(HttpMethod.Delete, "auth/account", null, s.Token)).Status);

        // Uses SendAsync because CallAsync would fail on the 401. A deleted user gets this status,
        // whereas a session that was merely ended gets DuplicateAccess with status 200.
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "functions/user", ServerRig.Envelope(s.Uid, 1).ToJsonString(), s.Token);
        Assert.Equal(401, status);
        Assert.Contains("user-not-found", text);
        Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", s.Token)).Status);
        // Looks in the store itself, so an account that was just hidden from the endpoints would
        // still fail the test.
        Assert.Null(await rig.Host.Store.GetAccountAsync(s.Uid, default));

        // The same desktop account now makes a new user with a fresh document.
        var again = await rig.ProviderAsync("games.desktop", account);
        // A new Uid proves that the provider link went too; a leftover link would have led back to
        // the deleted user.
        Assert.NotEqual(s.Uid, again.Uid);
        Assert.Equal(30, (await rig.SignInLoadAsync(again))["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Sign_out_ends_the_session(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var s = await rig.GuestAsync();
        await rig.SignInLoadAsync(s);
        Assert.Equal(204, (await rig.SendAsync(HttpMethod.Post, "auth/signout", "{}", s.Token)).Status);
        // The reload must not revive a signed-out session, and the function call below gets the
        // same code as a session replaced by a newer sign-in.
        Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", s.Token)).Status);
        Assert.Equal(ErrorCodes.DuplicateAccess, ServerRig.ErrorCode(await rig.SignInLoadAsync(s)));
    }

    [Fact]
    public async Task Tokens_that_are_forged_expired_or_missing_are_refused()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2030-01-01T00:00:00Z"));
        await using var rig = await ServerRig.StartAsync("sqlite", o => { o.Clock = clock; o.TokenLifetime = TimeSpan.FromHours(1); });
        var s = await rig.GuestAsync();
        var body = ServerRig.Envelope(s.Uid, 1).ToJsonString();
        // Baseline: body and token are accepted as they stand, so each 401 below comes from the
        // token or the clock.
        Assert.Equal(200, (await rig.SendAsync(HttpMethod.Post, "functions/user", body, s.Token)).Status);

        // Changes the second-last character, because the last one of unpadded base64 can hold
        // unused bits and changing it might decode to the same bytes. An ending of "Aq" becomes
        // "Bq" and "7q" becomes "Aq", so the result differs from the real token in every case.
        var flipped = s.Token[..^2] + (s.Token[^2] == 'A' ? "B" : "A") + s.Token[^1];
        var parts = s.Token.Split('.');
        // Keeps the first and last parts of a real token but swaps the middle for one naming
        // another user. The huge exp keeps expiry from being the reason for the refusal.
        var forgedUid = parts[0] + "." + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(
            $"{{\"typ\":\"s\",\"uid\":\"someone\",\"sid\":1,\"exp\":99999999999999}}")).TrimEnd('=') + "." + parts[2];
        foreach (var token in new[] { flipped, forgedUid, "", "v1.x.y", "nonsense" })
            Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "functions/user", body, token)).Status);
        // Null sends no Authorization header at all, a different case from the empty token in the
        // list above.
        Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "functions/user", body, null)).Status);

        // The clock stood still since the sign-in at 00:00:00, so the one-hour token is now one
        // second past its lifetime, at 01:00:01.
        clock.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
        Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "functions/user", body, s.Token)).Status);

        // The reload renews an expired session that is still current; a forged one stays refused.
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", s.Token);
        Assert.Equal(200, status);
        var renewed = JsonNode.Parse(text)!["token"]!.GetValue<string>();
        // The renewed token works at the same clock time at which the old one was refused, so its
        // lifetime counts from the reload.
        Assert.Equal(200, (await rig.SendAsync(HttpMethod.Post, "functions/user", body, renewed)).Status);
        // This token is both expired and altered; the reload excuses expiry but not a changed
        // token.
        Assert.Equal(401, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", flipped)).Status);
    }

    [Fact]
    public async Task Desktop_identities_are_stable_per_account_and_differ_between_accounts()
    {
        await using var rig = await ServerRig.StartAsync("sqlite");
        var a1 = await rig.ProviderAsync("games.desktop", "same");
        var a2 = await rig.ProviderAsync("games.desktop", "same");
        var b = await rig.ProviderAsync("games.desktop", "other");
        // The same account name under another provider must give another user, so identity depends
        // on provider and name together.
        var social = await rig.ProviderAsync("social.desktop", "same");
        Assert.Equal(a1.Uid, a2.Uid);
        Assert.NotEqual(a1.Uid, b.Uid);
        Assert.NotEqual(a1.Uid, social.Uid);

        // A games token is no proof for the social provider.
        var games = await rig.IdentityTokenAsync("games.desktop", "same");
        // Sent without a session token, as a sign-in needs none; the 401 is about the identity
        // token, which was issued for the other provider.
        var (status, _) = await rig.SendAsync(HttpMethod.Post, "auth/signin",
            new JsonObject { ["provider"] = "social.desktop", ["idToken"] = games }.ToJsonString(), null);
        Assert.Equal(401, status);
        Assert.Equal(404, (await rig.SendAsync(HttpMethod.Post, "identity/elsewhere/token", "{\"account\":\"x\"}", null)).Status);
    }
}

/// <summary>
/// Time stands still until Advance is called, which makes expiry exact and repeatable. GetUtcNow is
/// the one member overridden, so timers and timestamps taken from this provider still follow the
/// real clock.
/// </summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}
