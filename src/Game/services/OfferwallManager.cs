using Quillmere.Sdk.Offerwall;

namespace Quillmere.Game;

/// <summary>
/// The offerwall: opens the placement, and after it closes spends the whole earned balance and then hands the
/// amount to the caller, who asks the game server to grant it. The server keeps spent currency as a claim until
/// a grant takes it, so a grant request that fails loses nothing: the next one takes it too.
/// </summary>
public class OfferwallManager : SingletonGameObject<OfferwallManager>
{
    public delegate void OnConnectHandler(bool connect);

    public static event OnConnectHandler? OnConnect;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnConnect = null; }

    public OfferwallPlacement? m_Placement;
    public Action<int>? m_RewardCallback;
    public bool m_IsShowRequest;

    private readonly MainThreadQueue m_MainThread = new();
    private readonly List<Action> m_Unsubscribe = new();
    private OfferwallService? m_Sdk;

    private OfferwallService Sdk => m_Sdk ??= OfferwallService.Instance;

    public void initialization()
    {
        m_Sdk = OfferwallService.Instance;
        if (!Sdk.IsConnected) Sdk.Connect();
        // Subscribed once: each game start would otherwise handle every event once more.
        if (m_Unsubscribe.Count == 0) Subscribe();
        m_Placement = Sdk.CreatePlacement(OfferwallSetting.Instance?.PlacementName ?? "");
    }

    private void Subscribe()
    {
        var s = Sdk;
        Add<string, int>(h => s.CurrencyBalanceResponse += h, h => s.CurrencyBalanceResponse -= h, HandleGetCurrencyBalanceResponse);
        Add<string>(h => s.CurrencyBalanceFailure += h, h => s.CurrencyBalanceFailure -= h, HandleGetCurrencyBalanceResponseFailure);
        Add<string, int>(h => s.SpendCurrencyResponse += h, h => s.SpendCurrencyResponse -= h, HandleSpendCurrencyResponse);
        Add<string>(h => s.SpendCurrencyFailure += h, h => s.SpendCurrencyFailure -= h, HandleSpendCurrencyResponseFailure);
        Add<OfferwallPlacement>(h => s.RequestSuccess += h, h => s.RequestSuccess -= h, HandlePlacementRequestSuccess);
        Add<OfferwallPlacement, string>(h => s.RequestFailure += h, h => s.RequestFailure -= h, HandlePlacementRequestFailure);
        Add<OfferwallPlacement>(h => s.ContentReady += h, h => s.ContentReady -= h, HandlePlacementContentReady);
        Add<OfferwallPlacement>(h => s.ContentShow += h, h => s.ContentShow -= h, HandlePlacementContentShow);
        Add<OfferwallPlacement>(h => s.ContentDismiss += h, h => s.ContentDismiss -= h, HandlePlacementContentDismiss);
        Add<OfferwallPlacement, string>(h => s.PurchaseRequest += h, h => s.PurchaseRequest -= h, HandleOnPurchaseRequest);
        Add<OfferwallPlacement, string>(h => s.RewardRequest += h, h => s.RewardRequest -= h, HandleOnRewardRequest);
    }

    private void Add<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler)
    {
        Action<T> h = a => m_MainThread.Post(() => handler(a));
        add(h);
        m_Unsubscribe.Add(() => remove(h));
    }

    private void Add<T, U>(Action<Action<T, U>> add, Action<Action<T, U>> remove, Action<T, U> handler)
    {
        Action<T, U> h = (a, b) => m_MainThread.Post(() => handler(a, b));
        add(h);
        m_Unsubscribe.Add(() => remove(h));
    }

    public void ShowOfferwall(Action<int>? rewardCallback)
    {
        Show();
        ExecuteLoadAdsCallback(true);
        m_RewardCallback = rewardCallback;
        // A spend still unanswered is forgotten: its claim waits on the server for the next grant.
        m_Spending = 0;
        if (m_Placement == null) return;
        if (m_Placement.IsContentReady)
        {
            m_IsShowRequest = false;
            m_Placement.ShowContent();
            return;
        }
        if (!Sdk.IsConnected) Sdk.Connect();
        m_IsShowRequest = true;
        m_Placement.RequestContent();
    }

    public void ExecuteLoadAdsCallback(bool loading) => OnConnect?.Invoke(loading);

    public void SetPrivacyPolicy(bool isUserConsent, bool IsBelowConsentAge)
    {
        Sdk.SetUserConsent(isUserConsent);
        Sdk.SetBelowConsentAge(IsBelowConsentAge);
    }

    // ---- handlers (main thread) ----

    /// <summary>The amount being spent, paid to the caller once the spend is answered; 0 when none.</summary>
    private int m_Spending;

    private void HandleGetCurrencyBalanceResponse(string currencyName, int balance)
    {
        if (balance <= 0 || m_RewardCallback == null || m_Spending > 0) return;
        // Spent first: only spent currency can be granted, and the grant request goes out once the spend is answered.
        m_Spending = balance;
        Sdk.SpendCurrency(balance);
    }

    private void HandleGetCurrencyBalanceResponseFailure(string error) { }

    private void HandleSpendCurrencyResponse(string currencyName, int balance)
    {
        var amount = m_Spending;
        m_Spending = 0;
        var callback = m_RewardCallback;
        if (amount <= 0 || callback == null) return;
        m_RewardCallback = null;
        callback(amount);
    }

    // The currency stays unspent and the caller stays waiting: the next dismissal tries again.
    private void HandleSpendCurrencyResponseFailure(string error) => m_Spending = 0;

    private void HandlePlacementRequestSuccess(OfferwallPlacement placement) { }
    private void HandlePlacementRequestFailure(OfferwallPlacement placement, string error) => ExecuteLoadAdsCallback(false);

    private void HandlePlacementContentReady(OfferwallPlacement placement)
    {
        if (m_IsShowRequest) placement.ShowContent();
    }

    private void HandlePlacementContentShow(OfferwallPlacement placement) => ExecuteLoadAdsCallback(false);

    private void HandlePlacementContentDismiss(OfferwallPlacement placement)
    {
        m_IsShowRequest = false;
        Sdk.GetCurrencyBalance();
    }

    private void HandleOnPurchaseRequest(OfferwallPlacement placement, string request) { }
    private void HandleOnRewardRequest(OfferwallPlacement placement, string request) { }

    protected override void Update() => m_MainThread.Drain();

    public override void DisposeObject()
    {
        OnConnect = null;
        foreach (var u in m_Unsubscribe) u();
        m_Unsubscribe.Clear();
        m_MainThread.Clear();
        m_Spending = 0;
        base.DisposeObject();
    }
}
