using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Consent;

public enum DebugGeography { Disabled, Eea, NotEea }

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed record FormError(int ErrorCode, string Message);

/// <summary>Scripted behaviour of the consent service.</summary>
public sealed class ConsentScript
{
    public AnswerQueue Updates { get; } = new();
    /// <summary>Whether the player's region needs a form (the debug geography overrides it).</summary>
    public bool FormRequired { get; set; } = true;
    /// <summary>A failing form load (its error reaches the caller).</summary>
    public Answer FormLoad { get; set; } = Answer.Ok;
    /// <summary>Answers the form without the overlay: true accepts, false declines; none waits for the player.</summary>
    public bool? AutoChoice { get; set; }
    /// <summary>The hashed id of this device, matched against the debug test ids.</summary>
    public string DeviceHashedId { get; set; } = "desktop";
}

/// <summary>
/// The consent service: consent information for the region, a two-choice consent form on the overlay,
/// "can request ads", and reset. Answers arrive on worker threads.
/// </summary>
public sealed class ConsentService
{
    private readonly object _gate = new();
    private ConsentStatus _status = ConsentStatus.Unknown;
    private bool _accepted;

    public static ConsentService Instance { get; set; } = new();

    public ConsentScript Script { get; set; } = new();

    /// <summary>Where the player's choice is kept between launches; none keeps it for this run only.</summary>
    public string? StatePath { get; set; }
    public ConsentStatus Status { get { lock (_gate) return _status; } }
    public int Resets { get; private set; }
    public ConsentRequestParameters? LastParameters { get; private set; }
    public bool FormShown { get; private set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> done)
    {
        LastParameters = parameters;
        var a = Script.Updates.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            if (a.Outcome != Outcome.Success) { done(new FormError(2, a.Error ?? "consent information could not be updated")); return; }
            lock (_gate)
            {
                if (_status != ConsentStatus.Obtained) _status = IsRequired(parameters) ? ConsentStatus.Required : ConsentStatus.NotRequired;
            }
            done(null);
        });
    }

    private bool IsRequired(ConsentRequestParameters p)
    {
        var debug = p.ConsentDebugSettings;
        if (debug != null && debug.DebugGeography != DebugGeography.Disabled && debug.TestDeviceHashedIds.Contains(Script.DeviceHashedId))
            return debug.DebugGeography == DebugGeography.Eea;
        return Script.FormRequired;
    }

    /// <summary>Draws the form in the game's own style and language when set (on the game thread); it answers the
    /// player's choice once. Without it the form is our own overlay page.</summary>
    public Action<Action<bool>>? FormPresenter { get; set; }

    /// <summary>Shows the consent form when the region needs one and no choice is stored (game thread).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> dismissed)
    {
        if (Status != ConsentStatus.Required) { SdkWorker.Post(() => dismissed(null)); return; }
        var load = Script.FormLoad;
        if (load.Outcome == Outcome.NoAnswer) return;
        if (load.Outcome != Outcome.Success) { SdkWorker.Post(load.Delay, () => dismissed(new FormError(1, load.Error ?? "the form could not be loaded"))); return; }
        FormShown = true;
        if (Script.AutoChoice is { } auto) { SdkWorker.Post(load.Delay, () => { Choose(auto); dismissed(null); }); return; }
        if (FormPresenter is { } present)
        {
            present(choice => SdkWorker.Post(() => { Choose(choice); dismissed(null); }));
            return;
        }
        var overlay = OverlaySystem.Current;
        if (overlay == null) { SdkWorker.Post(() => dismissed(new FormError(3, "nowhere to show the form"))); return; }
        overlay.Open(new ConsentFormScreen(choice => SdkWorker.Post(() => { Choose(choice); dismissed(null); })));
    }

    private void Choose(bool accept)
    {
        lock (_gate)
        {
            _accepted = accept;
            _status = ConsentStatus.Obtained;
        }
        SaveChoice(accept);
    }

    private void SaveChoice(bool? accept)
    {
        if (StatePath == null) return;
        try
        {
            if (accept == null) { File.Delete(StatePath); return; }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(StatePath))!);
            File.WriteAllText(StatePath, accept.Value ? "accepted" : "declined");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Quillmere.Engine.Log.Warning($"consent choice not kept: {ex.Message}");
        }
    }

    /// <summary>Takes the choice kept by an earlier launch, if any.</summary>
    public void LoadChoice()
    {
        if (StatePath == null || !File.Exists(StatePath)) return;
        string text;
        try { text = File.ReadAllText(StatePath).Trim(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        if (text is not ("accepted" or "declined")) return;
        lock (_gate)
        {
            _accepted = text == "accepted";
            _status = ConsentStatus.Obtained;
        }
    }

    /// <summary>Ads may be requested: no form is needed, or the player accepted.</summary>
    public bool CanRequestAds()
    {
        lock (_gate) return _status == ConsentStatus.NotRequired || (_status == ConsentStatus.Obtained && _accepted);
    }

    public void Reset()
    {
        lock (_gate)
        {
            _status = ConsentStatus.Unknown;
            _accepted = false;
        }
        SaveChoice(null);
        Resets++;
    }
}
