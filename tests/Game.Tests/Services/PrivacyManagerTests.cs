/*
 * Checks the consent flow from the question to the services that depend on it. CheckPrivacyConsent
 * asks for an update, shows a form if one is required, writes the flags to the settings and then
 * calls back so that start-up can go on. SetPrivacyConsent passes the result to ads, offerwall and
 * analytics, where the user's own do-not-sell choice takes precedence. Initialization has to come
 * first, or the check gives no answer.
 */
using Quillmere.Sdk.Consent;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game.Tests.Services;

public class PrivacyManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    /// <summary>
    /// HasInstance keeps the teardown from creating managers that a test did not use; both go
    /// before the rig whose services they hold on to.
    /// </summary>
    public void Dispose()
    {
        if (PrivacyManager.HasInstance) PrivacyManager.Instance.DisposeObject();
        if (OfferwallManager.HasInstance) OfferwallManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    /// <summary>
    /// Returns whether the start-up callback ran. The flags are not returned; tests read them from
    /// the rig's settings.
    /// </summary>
    private bool Check()
    {
        var m = PrivacyManager.Instance;
        m.Initialization();
        var done = false;
        m.CheckPrivacyConsent(() => done = true);
        _rig.Settle(6);
        return done;
    }

    /// <summary>
    /// The last value is the expected personal-ads flag. A failed update or form counts as a
    /// refusal, while a region that needs no form counts as consent.
    /// </summary>
    public static TheoryData<string, Action<ConsentScript>, bool> Cases() => new()
    {
        { "accepted on the form", s => s.AutoChoice = true, true },
        { "declined on the form", s => s.AutoChoice = false, false },
        { "no form needed here", s => s.FormRequired = false, true },
        { "the update failed (no network)", s => s.Updates.Then(Answer.Fail()), false },
        { "the form failed to load", s => { s.AutoChoice = true; s.FormLoad = Answer.Fail(); }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCheckWritesTheFlagsAndStartUpGoesOn(string why, Action<ConsentScript> script, bool personal)
    {
        script(_rig.Consent.Script);
        // True is required in the failing rows as well: a consent error may cost personal ads but
        // must not stop start-up.
        Assert.True(Check(), why);
        Assert.True(personal == _rig.Settings.IS_PERSONAL_AD, why);
        Assert.True(!personal == _rig.Settings.IS_DO_NOT_SELL, why);
        Assert.False(_rig.Settings.IS_AGE_RESTRICTED_USER, why);
        Assert.True(_rig.Settings.Saves >= 2, why);
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, false, true)] // the user document's do-not-sell overrides the form
    public void TheChoicesReachTheAdOfferwallAndAnalyticsServices(bool accept, bool userDoNotSell, bool consent, bool doNotSell)
    {
        _rig.Consent.Script.AutoChoice = accept;
        _rig.UserDoNotSell = userDoNotSell;
        Check();
        PrivacyManager.Instance.SetPrivacyConsent();
        Assert.Equal(consent, _rig.Ads.HasUserConsent);
        Assert.Equal(doNotSell, _rig.Ads.IsDoNotSell);
        Assert.Equal(consent, _rig.Offerwall.UserConsent);
        Assert.False(_rig.Offerwall.BelowConsentAge);
        Assert.Equal(consent, _rig.AnalyticsConsent);
    }

    [Fact]
    public void TheFormOnTheOverlayHoldsStartUpUntilThePlayerChooses()
    {
        // No automatic choice is scripted, so the form stays open on the overlay and the callback
        // must wait for the tap.
        var m = PrivacyManager.Instance;
        m.Initialization();
        var done = false;
        m.CheckPrivacyConsent(() => done = true);
        _rig.Settle(3);
        Assert.False(done);
        var form = Assert.IsType<ConsentFormScreen>(_rig.Overlay.Screens.Single());
        _rig.TapButton(form, ConsentFormScreen.DeclineButton);
        _rig.Settle(3);
        Assert.True(done);
        Assert.False(_rig.Settings.IS_PERSONAL_AD);
    }

    [Fact]
    public void TestModeResetsAndAsksTheListedDevicesAsInTheEuropeanArea()
    {
        // Normally this would skip the form. Listing the device's hashed id in test mode makes it
        // count as European, so the form appears anyway.
        _rig.Consent.Script.FormRequired = false;
        _rig.Consent.Script.AutoChoice = true;
        var m = PrivacyManager.Instance;
        m.m_IsTestModeOfGDPR = true;
        m.m_ListOfTestID.Add(_rig.Consent.Script.DeviceHashedId);
        Check();
        Assert.Equal(1, _rig.Consent.Resets);
        Assert.Equal(DebugGeography.Eea, _rig.Consent.LastParameters!.ConsentDebugSettings!.DebugGeography);
        Assert.True(_rig.Consent.FormShown);
    }

    [Fact]
    public void WithoutAStrategyTheCheckNeverAnswers()
    {
        var done = false;
        // Initialization is left out on purpose here, so there is no strategy to run the check and
        // the callback stays silent.
        PrivacyManager.Instance.CheckPrivacyConsent(() => done = true);
        _rig.Settle();
        Assert.False(done);
    }
}
