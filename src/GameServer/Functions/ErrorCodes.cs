namespace Quillmere.GameServer.Functions;

/// <summary>Codes of the <c>ERROR</c> object in a refused reply. Only 9000 means something to the game.</summary>
public static class ErrorCodes
{
    /// <summary>The argument is not a JSON object or lacks a key the operation needs.</summary>
    public const int BadRequest = 1000;
    /// <summary>The request's <c>UUID</c> is not the signed-in user.</summary>
    public const int UserMismatch = 1001;
    /// <summary>The player has no document yet (the sign-in load has not run).</summary>
    public const int NoPlayer = 1002;
    /// <summary>A developer function called without the administrator credential.</summary>
    public const int AdminOnly = 1003;
    /// <summary>A version record pushed without being pulled from the record now stored.</summary>
    public const int StaleRecord = 1004;
    /// <summary>No function of that name.</summary>
    public const int UnknownFunction = 1100;
    /// <summary>The function or API type exists in the protocol but this server does not offer it yet.</summary>
    public const int NotImplemented = 1101;
    /// <summary>Too many concurrent changes of the same player; try again.</summary>
    public const int Busy = 1200;
    /// <summary>Unexpected server failure.</summary>
    public const int Internal = 1500;
    /// <summary>Another sign-in of this user ended this session.</summary>
    public const int DuplicateAccess = 9000;
}
