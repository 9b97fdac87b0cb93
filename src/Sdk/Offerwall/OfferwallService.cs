/*
 * Plays an offerwall from scripted answers while the currency itself lives in the ledger. A
 * placement goes through a fixed order: Connect must have succeeded, RequestContent then marks the
 * placement ready, and ShowContent uses that readiness up. Calls take their scripted answer on the
 * caller's thread and post the outcome to SdkWorker, where the events are raised. A NoAnswer
 * outcome raises no event at all, so a caller that waits for one needs its own time limit.
 */
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Offerwall;

/// <summary>Scripted behaviour of the offerwall service.</summary>
public sealed class OfferwallScript
{
    /// <summary>
    /// A single answer reused by each Connect call, unlike the queues below, from which a call
    /// takes its own answer with Next.
    /// </summary>
    public Answer Connect { get; set; } = Answer.Ok;
    public AnswerQueue ContentRequests { get; } = new();
    public AnswerQueue BalanceQueries { get; } = new();
    public AnswerQueue Spends { get; } = new();
    /// <summary>Without the overlay: offers completed while the wall is shown, then dismissed after <see cref="ShowTime"/>.</summary>
    public string[]? AutoComplete { get; set; }
    public TimeSpan ShowTime { get; set; } = TimeSpan.FromMilliseconds(10);
}

/// <summary>
/// The offerwall service: placements whose content is a page of offers on the overlay, and a currency
/// whose balance the game server keeps. Every event is raised on a worker thread.
/// </summary>
public sealed class OfferwallService
{
    public const string CurrencyName = "quills";

    /// <summary>
    /// Set on a worker thread and read from others, hence volatile.
    /// </summary>
    private volatile bool _connected;

    public static OfferwallService Instance { get; set; } = new();

    public OfferwallScript Script { get; set; } = new();
    public IOfferwallLedger Ledger { get; set; } = new MemoryOfferwallLedger();

    public bool IsConnected => _connected;
    public bool UserConsent { get; private set; }
    public bool BelowConsentAge { get; private set; }
    public int ConnectCalls { get; private set; }
    public int SpendCalls { get; private set; }

    public event Action? ConnectSucceeded;
    public event Action<string>? ConnectFailed;
    public event Action<string, int>? CurrencyBalanceResponse;
    public event Action<string>? CurrencyBalanceFailure;
    public event Action<string, int>? SpendCurrencyResponse;
    public event Action<string>? SpendCurrencyFailure;
    public event Action<OfferwallPlacement>? RequestSuccess;
    public event Action<OfferwallPlacement, string>? RequestFailure;
    public event Action<OfferwallPlacement>? ContentReady;
    public event Action<OfferwallPlacement>? ContentShow;
    public event Action<OfferwallPlacement>? ContentDismiss;
    public event Action<OfferwallPlacement, string>? PurchaseRequest;
    public event Action<OfferwallPlacement, string>? RewardRequest;

    public void Connect()
    {
        ConnectCalls++;
        var a = Script.Connect;
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            // The flag is set before the event, so a handler that requests content straight away
            // already counts as connected. A failed connect leaves the flag as it was, so an
            // earlier success still holds.
            if (a.Outcome == Outcome.Success) { _connected = true; ConnectSucceeded?.Invoke(); }
            else ConnectFailed?.Invoke(a.Error ?? "connect failed");
        });
    }

    public void SetUserConsent(bool consent) => UserConsent = consent;
    public void SetBelowConsentAge(bool below) => BelowConsentAge = below;

    public OfferwallPlacement CreatePlacement(string name) => new(this, name);

    public void GetCurrencyBalance()
    {
        var a = Script.BalanceQueries.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            if (a.Outcome != Outcome.Success) { CurrencyBalanceFailure?.Invoke(a.Error ?? "balance failed"); return; }
            int balance;
            // Blocking is acceptable here because this runs on a worker. GetResult rethrows the
            // ledger's own exception rather than an AggregateException, so the failure event
            // carries its message.
            try { balance = Ledger.BalanceAsync().GetAwaiter().GetResult(); }
            catch (Exception ex) { CurrencyBalanceFailure?.Invoke(ex.Message); return; }
            // Raised outside the try, so an exception thrown by a listener is not reported as a
            // balance failure.
            CurrencyBalanceResponse?.Invoke(CurrencyName, balance);
        });
    }

    public void SpendCurrency(int amount)
    {
        SpendCalls++;
        var a = Script.Spends.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            // A scripted failure returns before the ledger is touched, so the balance stays as it
            // was.
            if (a.Outcome != Outcome.Success) { SpendCurrencyFailure?.Invoke(a.Error ?? "spend failed"); return; }
            int left;
            // The amount is not checked here; the ledger refuses it by throwing. With 30 in the
            // memory ledger, spending 10 reports 20 left, while spending 50 ends in
            // SpendCurrencyFailure.
            try { left = Ledger.SpendAsync(amount).GetAwaiter().GetResult(); }
            catch (Exception ex) { SpendCurrencyFailure?.Invoke(ex.Message); return; }
            SpendCurrencyResponse?.Invoke(CurrencyName, left);
        });
    }

    internal void Request(OfferwallPlacement p)
    {
        var a = Script.ContentRequests.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            // The connection is checked when the answer runs, not when the content was requested.
            // Without one, the request fails as "not connected" whatever the script says, and its
            // queued answer is used up all the same.
            if (!_connected || a.Outcome != Outcome.Success)
            {
                RequestFailure?.Invoke(p, _connected ? a.Error ?? "no content" : "not connected");
                return;
            }
            // Set before the events, so a listener may call ShowContent from either of them.
            p.Ready = true;
            RequestSuccess?.Invoke(p);
            ContentReady?.Invoke(p);
        });
    }

    internal void Show(OfferwallPlacement p)
    {
        if (!p.Ready) return;
        // One successful request pays for one show; showing again needs a new request.
        p.Ready = false;
        var overlay = OverlaySystem.Current;
        // Without an overlay and without AutoComplete the list is empty, so the wall is shown and
        // dismissed with nothing credited.
        if (Script.AutoComplete != null || overlay == null)
        {
            var offers = Script.AutoComplete ?? Array.Empty<string>();
            SdkWorker.Post(TimeSpan.Zero, () => ContentShow?.Invoke(p));
            // Show and dismiss are separate posts, and ShowTime is what keeps them in order. The
            // offers are completed before the dismiss event, so a listener that then asks for the
            // balance sees the credits.
            SdkWorker.Post(Script.ShowTime, () =>
            {
                foreach (var id in offers) Complete(id);
                ContentDismiss?.Invoke(p);
            });
            return;
        }
        IReadOnlyList<Offer> list;
        // Runs on the caller's thread, which waits for the ledger. If the offers can't be had, the
        // wall still opens with just its cross, so the player can close it and the dismiss event
        // still comes.
        try { list = Ledger.OffersAsync().GetAwaiter().GetResult(); }
        catch (Exception) { list = Array.Empty<Offer>(); }
        // The screen's callbacks are posted so that a slow ledger does not hold up the thread that
        // handles the press.
        overlay.Open(new OfferwallScreen(list, id => SdkWorker.Post(() => Complete(id)),
            () => SdkWorker.Post(() => ContentDismiss?.Invoke(p))));
        SdkWorker.Post(() => ContentShow?.Invoke(p));
    }

    private void Complete(string offerId)
    {
        // The new balance is dropped and no currency event is raised, so listeners must call
        // GetCurrencyBalance to learn of the credit. Catching here lets the remaining AutoComplete
        // offers and the dismiss go ahead after one fails.
        try { Ledger.CompleteAsync(offerId).GetAwaiter().GetResult(); }
        catch (Exception ex) { Quillmere.Engine.Log.Warning($"offer not credited: {ex.Message}"); }
    }

    /// <summary>A campaign of the wall asks for an in-game purchase or reward (tests raise these; no offer here does).</summary>
    public void RaisePurchaseRequest(OfferwallPlacement p, string request) => SdkWorker.Post(() => PurchaseRequest?.Invoke(p, request));

    public void RaiseRewardRequest(OfferwallPlacement p, string request) => SdkWorker.Post(() => RewardRequest?.Invoke(p, request));
}

/// <summary>A named placement of the offerwall.</summary>
public sealed class OfferwallPlacement
{
    private readonly OfferwallService _service;
    private volatile bool _ready;

    internal OfferwallPlacement(OfferwallService service, string name)
    {
        _service = service;
        Name = name;
    }

    public string Name { get; }
    public bool Ready { get => _ready; internal set => _ready = value; }
    public bool IsContentReady => _ready;

    public void RequestContent() => _service.Request(this);
    public void ShowContent() => _service.Show(this);
}
