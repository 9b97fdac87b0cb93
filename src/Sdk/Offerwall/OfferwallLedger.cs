using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillmere.Sdk.Offerwall;

/// <summary>One offer of the wall; the server decides what completing it is worth.</summary>
public sealed record Offer(string Id, int Amount);

/// <summary>The offerwall currency, kept by the game server.</summary>
public interface IOfferwallLedger
{
    Task<IReadOnlyList<Offer>> OffersAsync();
    Task<int> BalanceAsync();
    /// <summary>Completes an offer; answers the new balance.</summary>
    Task<int> CompleteAsync(string offerId);
    /// <summary>Spends from the balance; answers what is left. Fails when the balance is too small.</summary>
    Task<int> SpendAsync(int amount);
}

/// <summary>A ledger in memory, for tests and for playing without a server.</summary>
public sealed class MemoryOfferwallLedger : IOfferwallLedger
{
    private readonly object _gate = new();
    private int _balance;

    public MemoryOfferwallLedger(int balance = 0, params Offer[] offers)
    {
        _balance = balance;
        Offers = offers.Length > 0 ? offers : new[] { new Offer("sample-chapter", 10), new Offer("tide-quiz", 25), new Offer("lamp-poll", 5) };
    }

    public IReadOnlyList<Offer> Offers { get; }

    public int Balance { get { lock (_gate) return _balance; } set { lock (_gate) _balance = value; } }

    public Task<IReadOnlyList<Offer>> OffersAsync() => Task.FromResult(Offers);

    public Task<int> BalanceAsync() => Task.FromResult(Balance);

    public Task<int> CompleteAsync(string offerId)
    {
        var offer = Offers.FirstOrDefault(o => o.Id == offerId) ?? throw new InvalidOperationException("unknown offer");
        lock (_gate) return Task.FromResult(_balance += offer.Amount);
    }

    public Task<int> SpendAsync(int amount)
    {
        lock (_gate)
        {
            if (amount <= 0 || amount > _balance) throw new InvalidOperationException("not enough currency");
            return Task.FromResult(_balance -= amount);
        }
    }
}

/// <summary>
/// The ledger on the game server: GET offerwall/offers, GET offerwall/balance, POST offerwall/complete
/// {"offerId"} and POST offerwall/spend {"amount"}, each answering {"balance"} (offers: {"offers":[{"id","amount"}]}).
/// </summary>
public sealed class HttpOfferwallLedger : IOfferwallLedger, IDisposable
{
    private readonly HttpClient _http;
    private readonly Func<string?> _session;

    public HttpOfferwallLedger(string baseUrl, Func<string?> session, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/");
        _http.Timeout = TimeSpan.FromSeconds(15);
        _session = session;
    }

    /// <summary>A ledger that speaks as the backend client's signed-in player.</summary>
    public static HttpOfferwallLedger ForBackend(string baseUrl) => new(baseUrl, Platform.BackendSession.Token);

    public async Task<IReadOnlyList<Offer>> OffersAsync()
    {
        var node = await SendAsync(HttpMethod.Get, "offerwall/offers", null).ConfigureAwait(false);
        var list = new List<Offer>();
        if (node?["offers"] is JsonArray arr)
            foreach (var o in arr)
                if (o?["id"]?.GetValue<string>() is { } id) list.Add(new Offer(id, o["amount"]?.GetValue<int>() ?? 0));
        return list;
    }

    public async Task<int> BalanceAsync() => Balance(await SendAsync(HttpMethod.Get, "offerwall/balance", null).ConfigureAwait(false));

    public async Task<int> CompleteAsync(string offerId) =>
        Balance(await SendAsync(HttpMethod.Post, "offerwall/complete", new JsonObject { ["offerId"] = offerId }).ConfigureAwait(false));

    public async Task<int> SpendAsync(int amount) =>
        Balance(await SendAsync(HttpMethod.Post, "offerwall/spend", new JsonObject { ["amount"] = amount }).ConfigureAwait(false));

    private static int Balance(JsonNode? n) => n?["balance"]?.GetValue<int>() ?? throw new InvalidOperationException("the answer has no balance");

    private async Task<JsonNode?> SendAsync(HttpMethod method, string path, JsonObject? body)
    {
        using var req = new HttpRequestMessage(method, path);
        if (body != null) req.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        var token = _session();
        if (!string.IsNullOrEmpty(token)) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await _http.SendAsync(req).ConfigureAwait(false);
        var text = await res.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"offerwall server answered HTTP {(int)res.StatusCode}");
        return JsonNode.Parse(text);
    }

    public void Dispose() => _http.Dispose();
}
