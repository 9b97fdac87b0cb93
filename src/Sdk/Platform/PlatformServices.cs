/*
 * Imitates platform services on the desktop: permissions, sharing, Apple sign-in and games. The
 * requests that can be scripted read their answer on the caller's thread, then post the callback
 * to SdkWorker, so callbacks arrive on a worker thread. With a NoAnswer outcome the callback is
 * not called. Collections touched from both sides are guarded by locking the collection itself.
 * The Instance properties can be set, so a fresh service can replace one whose state has been
 * used.
 */
namespace Quillmere.Sdk.Platform;

/// <summary>Runtime permissions. The desktop has no notification permission to ask for.</summary>
public sealed class PermissionService
{
    private readonly HashSet<string> _granted = new();

    public static PermissionService Instance { get; set; } = new();

    /// <summary>The platform's API level; 0 on the desktop.</summary>
    public int ApiLevel { get; set; }

    /// <summary>How a permission request is answered: Success grants, Failure denies, Cancel denies and don't ask again.</summary>
    public Answer Script { get; set; } = Answer.Ok;
    public int Requests { get; private set; }

    public bool HasUserAuthorizedPermission(string permission)
    {
        lock (_granted) return _granted.Contains(permission);
    }

    public void Grant(string permission) { lock (_granted) _granted.Add(permission); }

    public void RequestUserPermission(string permission, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain)
    {
        Requests++;
        // Read before posting, so changing Script later does not alter a request already on its
        // way.
        var a = Script;
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            switch (a.Outcome)
            {
                // Granted before the callback, so the callback already finds the permission held.
                // The other outcomes do not take back an earlier grant.
                case Outcome.Success: Grant(permission); granted(permission); break;
                case Outcome.Cancel: deniedAndDontAskAgain(permission); break;
                default: denied(permission); break;
            }
        });
    }
}

/// <summary>The share sheet: the desktop keeps what was shared (no share targets exist here).</summary>
public sealed class ShareSheet
{
    private readonly List<(string Chooser, string Type, string Subject, string Text)> _shared = new();

    public static ShareSheet Instance { get; set; } = new();

    /// <summary>
    /// Hands out a copy made under the lock, so a caller can walk it while StartChooser adds more.
    /// </summary>
    public IReadOnlyList<(string Chooser, string Type, string Subject, string Text)> Shared { get { lock (_shared) return _shared.ToArray(); } }

    public void StartChooser(string chooserTitle, string type, string subject, string text)
    {
        lock (_shared) _shared.Add((chooserTitle, type, subject, text));
    }
}

/// <summary>
/// A null Error marks success; on failure Error is set and both other values are null.
/// </summary>
public sealed record AppleLoginResult(string? Error, string? IdentityToken, string? UserId);

/// <summary>The Apple sign-in component; the desktop has none, so by default a login fails.</summary>
public sealed class AppleSignIn
{
    public static AppleSignIn Instance { get; set; } = new();

    public Answer Script { get; set; } = Answer.Fail("not available on this platform");
    public string Token { get; set; } = "";

    public void Login(Action<AppleLoginResult> done)
    {
        var a = Script;
        if (a.Outcome == Outcome.NoAnswer) return;
        // An outcome other than Success gives a failed result, with "cancelled" as the text when
        // the answer brings no error of its own.
        SdkWorker.Post(a.Delay, () => done(a.Outcome == Outcome.Success
            ? new AppleLoginResult(null, Token, "desktop")
            : new AppleLoginResult(a.Error ?? "cancelled", null, null)));
    }
}

public sealed record GamesAchievement(string Id, double PercentCompleted, bool Completed);

/// <summary>The platform games service's achievements and leaderboards, for the local user.</summary>
public sealed class GamesService
{
    private readonly Dictionary<string, double> _progress = new();
    private readonly List<(string Board, long Score)> _scores = new();

    public static GamesService Instance { get; set; } = new();

    public AnswerQueue Authentications { get; } = new();
    /// <summary>
    /// Shared by ReportProgress and ReportScore, so queued answers are used in the order of calls
    /// across both.
    /// </summary>
    public AnswerQueue Reports { get; } = new();
    public bool IsAuthenticated { get; private set; }
    public List<string> AchievementIds { get; } = new();
    public int ReportCalls { get; private set; }
    public int AchievementScreens { get; private set; }
    public int LeaderboardScreens { get; private set; }

    public IReadOnlyList<(string Board, long Score)> Scores { get { lock (_scores) return _scores.ToArray(); } }

    public void Authenticate(Action<bool> done)
    {
        var a = Authentications.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            // Each answer overwrites the flag, so a failed attempt after a successful one signs
            // the user out. It is set before the callback, which may then report at once.
            IsAuthenticated = a.Outcome == Outcome.Success;
            done(IsAuthenticated);
        });
    }

    public void LoadAchievements(Action<GamesAchievement[]> done)
    {
        GamesAchievement[] list;
        // The list follows AchievementIds: progress reported for an id not listed there is stored
        // but not returned, and a listed id without progress shows 0. Completed means at least
        // 100, so 99.5 is still open. The snapshot is taken at the call, so reports answered later
        // don't show in it.
        lock (_progress) list = AchievementIds.Select(id => new GamesAchievement(id, _progress.GetValueOrDefault(id), _progress.GetValueOrDefault(id) >= 100)).ToArray();
        SdkWorker.Post(() => done(list));
    }

    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        ReportCalls++;
        var a = Reports.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            // Sign-in is checked when the answer runs, so a report made just before authentication
            // finishes can still succeed.
            var ok = a.Outcome == Outcome.Success && IsAuthenticated;
            // Progress does not go down: after 60, a report of 40 leaves 60 and still answers
            // true.
            if (ok) lock (_progress) _progress[id] = Math.Max(_progress.GetValueOrDefault(id), percent);
            done(ok);
        });
    }

    public void ReportScore(long score, string board, Action<bool> done)
    {
        var a = Reports.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        SdkWorker.Post(a.Delay, () =>
        {
            var ok = a.Outcome == Outcome.Success && IsAuthenticated;
            // Scores are appended rather than reduced to a best one: 500 and then 300 on a board
            // leaves both entries, in the order their answers ran. The tuple puts the board first,
            // the reverse of the parameters.
            if (ok) lock (_scores) _scores.Add((board, score));
            done(ok);
        });
    }

    public void ShowAchievementsUI() => AchievementScreens++;
    public void ShowLeaderboardUI() => LeaderboardScreens++;
}
