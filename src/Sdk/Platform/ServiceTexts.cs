using Quillmere.Engine;

namespace Quillmere.Sdk.Platform;

/// <summary>
/// The texts of the service pages (advertisements, offerwall, sign-in dialog, consent form), looked up in the
/// game's text tables by code, so they read in the player's language. The game connects <see cref="Lookup"/>
/// at start; a page drawn before that shows its icons without words, and the gap is logged once.
/// </summary>
public static class ServiceTexts
{
    public const int kBANNER_CAPTION = 10200;
    public const int kBANNER_BUTTON = 10201;
    public const int kVIDEO_REWARDED_CAPTION = 10202;
    public const int kVIDEO_CAPTION = 10203;
    public const int kVIDEO_REWARDED_BUTTON = 10204;
    public const int kVIDEO_BUTTON = 10205;
    public const int kVIDEO_REWARD_EARNED = 10206;
    public const int kVIDEO_REWARD_IN = 10207;
    public const int kVIDEO_CAN_CLOSE = 10208;
    public const int kVIDEO_AD = 10209;
    public const int kOFFERWALL_TITLE = 10210;
    public const int kOFFERWALL_GO = 10211;
    public const int kOFFER_SAMPLE_CHAPTER = 10212;
    public const int kOFFER_MERE_QUIZ = 10213;
    public const int kOFFER_LAMP_POLL = 10214;
    public const int kLOGIN_TITLE = 10215;
    public const int kLOGIN_ASKS_1 = 10216;
    public const int kLOGIN_ASKS_2 = 10217;
    public const int kLOGIN_CONTINUE = 10218;
    public const int kCANCEL = 999;
    public const int kCONSENT_TEXT = 10100;
    public const int kCONSENT_ALLOW = 10101;
    public const int kCONSENT_DECLINE = 10102;
    public const int kAPP_NAME = 10227;

    private static bool s_Warned;

    /// <summary>The game's text lookup; null until the game connects it.</summary>
    public static Func<int, string>? Lookup { get; set; }

    public static string Get(int code)
    {
        if (Lookup is { } lookup) return lookup(code);
        if (!s_Warned)
        {
            s_Warned = true;
            Log.Error("service page texts are not connected to the game's text tables");
        }
        return "";
    }
}
