/*
 * Follows the offerwall from opening to payment: ShowOfferwall shows ready content or requests it,
 * closing spends the whole balance, and the caller's callback gets the amount once that spend is
 * answered. OnConnect is true while the player waits for content and false when the wait ends. The
 * tests set the ledger's balance or complete scripted offers, then compare what was paid with what
 * is left. One callback is held at a time, so the latest opening is the one that gets paid.
 */
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game.Tests.Services;

public class OfferwallManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();
    private readonly List<bool> _connect = new();
    private readonly List<int> _paid = new();

    public OfferwallManagerTests()
    {
        OfferwallManager.OnConnect += _connect.Add;
        // An empty list lets the content close by itself without completing an offer; null, as in
        // the overlay test, opens a screen that waits for taps.
        _rig.Offerwall.Script.AutoComplete = Array.Empty<string>();
    }

    public void Dispose()
    {
        // The rig's Dispose does not cover this manager, so it is released here while the rig's
        // services still exist. The HasInstance check avoids creating one just to dispose it.
        if (OfferwallManager.HasInstance) OfferwallManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    private OfferwallManager Start()
    {
        var m = OfferwallManager.Instance;
        m.initialization();
        _rig.Settle();
        return m;
    }

    // The caller: asks the server to grant the amount.
    private void Caller(int amount) => _paid.Add(amount);

    [Fact]
    public void ReadyContentShowsWithoutARequestAndTheWaitEndsWhenItShows()
    {
        var m = Start();
        // Requests content directly through the placement, so it is ready before the show and no
        // show request has to stay pending.
        m.m_Placement!.RequestContent();
        _rig.Settle();
        var requestsBefore = _rig.Offerwall.Script.ContentRequests;
        m.ShowOfferwall(Caller);
        Assert.False(m.m_IsShowRequest);
        _rig.Settle();
        Assert.Equal(new[] { true, false }, _connect);
    }

    [Fact]
    public void ClosingSpendsTheWholeBalanceOnceAndPaysItWhenTheSpendIsAnswered()
    {
        var m = Start();
        _rig.Offerwall.Script.AutoComplete = new[] { "tide-quiz" }; // worth 25
        _rig.Offerwall.Script.Spends.Then(Answer.Never);
        m.ShowOfferwall(Caller);
        _rig.Settle(5);
        Assert.Empty(_paid); // the spend is not answered yet
        Assert.Equal(1, _rig.Offerwall.SpendCalls);

        _rig.Offerwall.Script.AutoComplete = Array.Empty<string>();
        m.ShowOfferwall(Caller); // the lost spend does not hold up the next close
        _rig.Settle(5);
        // The unanswered spend left the 25 in the ledger, so the second close spends and pays that
        // same amount, once.
        Assert.Equal(new[] { 25 }, _paid);
        Assert.Equal(0, _rig.Ledger.Balance);

        m.ShowOfferwall(Caller);
        _rig.Settle(5);
        Assert.Equal(new[] { 25 }, _paid); // a balance of 0 pays nothing
    }

    [Fact]
    public void AFailedSpendPaysNothingAndTheBalanceWaitsForTheNextClose()
    {
        var m = Start();
        _rig.Ledger.Balance = 10;
        _rig.Offerwall.Script.Spends.Then(Answer.Fail());
        m.ShowOfferwall(Caller);
        _rig.Settle(5);
        Assert.Empty(_paid);
        // A failed spend leaves the ledger untouched, which is what allows the next close to try
        // again with the full 10.
        Assert.Equal(10, _rig.Ledger.Balance);

        m.ShowOfferwall(Caller);
        _rig.Settle(5);
        Assert.Equal(new[] { 10 }, _paid);
        Assert.Equal(0, _rig.Ledger.Balance);
    }

    [Fact]
    public void OnlyTheLastOpeningIsPaid()
    {
        var m = Start();
        _rig.Ledger.Balance = 5;
        var first = new List<int>();
        // The first opening gets no answer, so its callback is still stored when the second
        // opening replaces it.
        _rig.Offerwall.Script.ContentRequests.Then(Answer.Never);
        m.ShowOfferwall(first.Add);
        m.ShowOfferwall(Caller);
        _rig.Settle(5);
        Assert.Empty(first);
        Assert.Equal(new[] { 5 }, _paid);
    }

    [Fact]
    public void FailedRequestEndsTheWaitAndShowsTheContentWhenItIsReadyLater()
    {
        var m = Start();
        _rig.Offerwall.Script.ContentRequests.Then(Answer.Fail());
        m.ShowOfferwall(Caller);
        _rig.Settle();
        Assert.Equal(new[] { true, false }, _connect);
        // The show request outlives the failure, and this is why content that becomes ready later
        // opens without another call from the player.
        Assert.True(m.m_IsShowRequest);

        _rig.Ledger.Balance = 7;
        m.m_Placement!.RequestContent();
        _rig.Settle(5);
        Assert.Equal(new[] { 7 }, _paid);
    }

    [Fact]
    public void OffersTappedOnTheOverlayAreCreditedAndPaidOnClose()
    {
        _rig.Offerwall.Script.AutoComplete = null;
        var m = Start();
        m.ShowOfferwall(Caller);
        _rig.Settle();
        var screen = Assert.IsType<OfferwallScreen>(_rig.Overlay.Screens.Single());
        _rig.TapButton(screen, "offer:sample-chapter");
        _rig.TapButton(screen, "offer:sample-chapter"); // one credit per offer
        _rig.TapButton(screen, "offer:lamp-poll");
        _rig.TapButton(screen, OfferwallScreen.CloseButton);
        _rig.Settle(5);
        // The sum of the two offers counted once each; a second credit for the repeated tap would
        // raise it.
        Assert.Equal(new[] { 15 }, _paid);
        Assert.Empty(_rig.Overlay.Screens);
    }
}
