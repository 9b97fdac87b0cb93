namespace Quillmere.GameServer.Rules;

/// <summary>Codes of refused game operations (the game shows none of them; they are for logs and tests).</summary>
public static class RuleErrors
{
    /// <summary>A key is missing or has the wrong form.</summary>
    public const int BadKeys = 2000;
    /// <summary>No table row for the index or code sent.</summary>
    public const int NoSuchRow = 2001;
    /// <summary>The player does not hold enough of the price item.</summary>
    public const int NotEnough = 2002;
    /// <summary>Not possible in the player's present state (not reached, not started, already taken).</summary>
    public const int NotAllowed = 2003;
    /// <summary>A purchase or daily limit is used up.</summary>
    public const int LimitReached = 2004;
    /// <summary>Too early: a cooldown, a timer or a sale window has not opened yet, or has closed.</summary>
    public const int NotYet = 2005;
    /// <summary>The request needs a finished rewarded advertisement that the server has not been told of.</summary>
    public const int NoAdView = 2006;
    /// <summary>A value the client sent does not match the server's own (price, counter, slot list).</summary>
    public const int Mismatch = 2007;
    /// <summary>Nothing to take (no mail, no offerwall credit, no reward waiting).</summary>
    public const int NothingToTake = 2008;
}
