using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Ads;

/// <summary>How a shown full-screen ad plays out.</summary>
public enum AdPlayback
{
    /// <summary>The player watches on the overlay and closes it.</summary>
    Interactive,
    /// <summary>Plays for <see cref="AdsScript.PlaybackTime"/>, then closes with the reward.</summary>
    WatchToEnd,
    /// <summary>Closed by the player before the end.</summary>
    CloseEarly,
    FailToDisplay,
}

/// <summary>The order in which a finished rewarded view reports reward and close.</summary>
public enum RewardOrder { RewardThenHide, HideThenReward }

/// <summary>Scripted behaviour of the ads service. Loads answer from their queues: a failure is a load error, "no-fill" its usual text.</summary>
public sealed class AdsScript
{
    public const string NoFill = "no-fill";

    public Answer Init { get; set; } = Answer.Ok;
    public AnswerQueue BannerLoads { get; } = new();
    public AnswerQueue InterstitialLoads { get; } = new();
    public AnswerQueue RewardedLoads { get; } = new();
    public AdPlayback Playback { get; set; } = AdPlayback.Interactive;
    public TimeSpan PlaybackTime { get; set; } = TimeSpan.FromMilliseconds(20);
    public RewardOrder Order { get; set; } = RewardOrder.RewardThenHide;
    /// <summary>Seconds a rewarded video runs on the overlay before its reward is earned, when no game server
    /// opened the view (a view the server opened runs the length the server gives).</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>A loaded banner loads again after this long (zero: never).</summary>
    public TimeSpan BannerRefresh { get; set; } = TimeSpan.FromSeconds(30);
}
