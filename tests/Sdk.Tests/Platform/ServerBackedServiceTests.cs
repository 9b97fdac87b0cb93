/*
 * Tests the HTTP-backed token source and offerwall ledger. The login test talks to a real
 * GameServerHost, while the ledger test uses canned answers from a CapturingHandler. xUnit builds
 * a new instance for each test, so InitializeAsync gives each its own server and folder, on a port
 * the system picks because 0 is asked for.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quillmere.GameServer;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Platform;
using Quillmere.Sdk.Social;

namespace Quillmere.Sdk.Tests.Platform;

/// <summary>The stand-ins that speak to the game server, against a real one on loopback where it has the route.</summary>
public class ServerBackedServiceTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-platform-tests", Guid.NewGuid().ToString("N"));
    private GameServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await GameServerHost.StartAsync(new GameServerOptions { DataFolder = Path.Combine(_root, "server"), Port = 0 });

    public async Task DisposeAsync()
    {
        // The server stops before its data folder is deleted, so it is no longer using the files.
        await _server.StopAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public async Task TheSocialTokenComesFromTheServersIdentityEndpoint()
    {
        using var source = new HttpSocialTokenSource(_server.BaseUrl, "desk-user");
        Assert.False(string.IsNullOrEmpty(await source.TokenAsync()));

        var social = new SocialService { TokenSource = source, Script = { AutoConfirm = true } };
        social.Init(() => { });
        // Init hands work to the worker; the login waits until that has run.
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        LoginResult? result = null;
        social.LogInWithReadPermissions(new[] { "public_profile", "email" }, r => result = r);
        // The callback sets result later, so the test polls for at most 10 s.
        Assert.True(SpinWait.SpinUntil(() => result != null, 10000));
        Assert.Null(result!.Error);
        Assert.False(string.IsNullOrEmpty(social.CurrentAccessToken?.TokenString));
    }

    [Fact]
    public async Task TheOfferwallLedgerSpeaksItsRoutesWithTheSession()
    {
        // Completing an offer and asking for the balance both fall to the last arm and read 10.
        // The 409 on spending is what the ledger turns into an InvalidOperationException.
        var handler = new CapturingHandler((req, _) => req.RequestUri!.AbsolutePath switch
        {
            "/offerwall/offers" => (HttpStatusCode.OK, """{"offers":[{"id":"o1","amount":10}]}"""),
            "/offerwall/spend" => (HttpStatusCode.Conflict, """{"error":"not enough"}"""),
            _ => (HttpStatusCode.OK, """{"balance":10}"""),
        });
        using var ledger = new HttpOfferwallLedger("http://server.test/", () => "s-1", handler);
        Assert.Equal(new[] { new Offer("o1", 10) }, await ledger.OffersAsync());
        Assert.Equal(10, await ledger.CompleteAsync("o1"));
        Assert.Equal(10, await ledger.BalanceAsync());
        await Assert.ThrowsAsync<InvalidOperationException>(() => ledger.SpendAsync(20));
        Assert.All(handler.Requests, r => Assert.Equal("Bearer s-1", r.Auth));
        // The calls were awaited one by one, so index 1 is the request of CompleteAsync.
        Assert.Equal("""{"offerId":"o1"}""", handler.Requests[1].Body);
    }
}
