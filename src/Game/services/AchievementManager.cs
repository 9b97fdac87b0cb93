/*
 * Signs in to the games service, loads the achievements and reports progress and scores. The
 * answers this class acts on are posted to m_MainThread and run in Update, so the lists and the
 * callers' callbacks are touched only there. Initialization must supply the key and id lists
 * before LoadAchievements can translate the service's ids. A call made before sign-in asks for one
 * and then runs itself again. Once a refusal has set m_IsCancelAuthenticate, ReportProgress and
 * ReportScore do nothing.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>Achievements and leaderboards of the platform games service.</summary>
public class AchievementManager : SingletonGameObject<AchievementManager>
{
    public List<BasedAchieveData> m_ListOfAchievement = new();
    /// <summary>
    /// Runs parallel to m_ListOfAchievementId: the same index in both lists means the same
    /// achievement.
    /// </summary>
    public List<string> m_ListOfKeys = new();
    public List<string> m_ListOfAchievementId = new();
    public bool m_IsCancelAuthenticate;

    private readonly MainThreadQueue m_MainThread = new();

    private static GamesService Sdk => GamesService.Instance;

    public void Initialization(List<string>? keys, List<string>? achievementIds)
    {
        // Lists of unequal length would pair keys with the wrong ids, so the call is ignored and
        // the earlier lists stay.
        if (keys == null || achievementIds == null || keys.Count != achievementIds.Count) return;
        m_IsCancelAuthenticate = false;
        // Copied, because DisposeObject clears these lists and must not empty the caller's.
        m_ListOfKeys = new List<string>(keys);
        m_ListOfAchievementId = new List<string>(achievementIds);
        StartCoroutine(SignInRoutine());
    }

    private IEnumerator SignInRoutine()
    {
        if (Sdk.IsAuthenticated) yield break;
        // Null means no answer yet. The routine checks once a frame until the drain in Update has
        // run the callback that sets it.
        bool? answer = null;
        SignIn(ok => answer = ok);
        while (answer == null) yield return null;
        if (answer == false) { m_IsCancelAuthenticate = true; yield break; }
        yield return new WaitForSeconds(1f);
        LoadAchievements(null);
    }

    private void SignIn(Action<bool> done) => Sdk.Authenticate(ok => m_MainThread.Post(() => done(ok)));

    public void LoadAchievements(Action? callback)
    {
        // The list is filled once; when it has entries, or nobody is signed in, the method returns
        // without calling back.
        if (!Sdk.IsAuthenticated || m_ListOfAchievement.Count > 0) return;
        Sdk.LoadAchievements(list => m_MainThread.Post(() =>
        {
            foreach (var a in list)
            {
                // The position of the id gives the key: an id found at index 2 takes
                // m_ListOfKeys[2]. Ids the game did not list are skipped.
                var i = m_ListOfAchievementId.IndexOf(a.Id);
                if (i < 0) continue;
                m_ListOfAchievement.Add(new BasedAchieveData { KEY = m_ListOfKeys[i], ACHIEVEMENT_ID = a.Id, PROGRESS = a.PercentCompleted, COMPLETE = a.Completed });
            }
            callback?.Invoke();
        }));
    }

    public void ReportProgress(Enum key, Action<bool>? callback)
    {
        if (m_IsCancelAuthenticate) return;
        if (!Sdk.IsAuthenticated)
        {
            SignIn(ok =>
            {
                if (!ok) { m_IsCancelAuthenticate = true; return; }
                m_IsCancelAuthenticate = false;
                // The data must be there before the second pass, which looks the key up in the
                // loaded list.
                LoadAchievements(() => ReportProgress(key, callback));
            });
            return;
        }
        // Entries are matched by the enum member's name, so renaming a member breaks its link to
        // the key list.
        var data = m_ListOfAchievement.Find(a => a.KEY == key.ToString());
        if (data == null || data.COMPLETE) return;
        Sdk.ReportProgress(data.ACHIEVEMENT_ID, 100, ok => m_MainThread.Post(() =>
        {
            data.COMPLETE = true;
            data.PROGRESS = 100;
            callback?.Invoke(ok);
        }));
    }

    /// <summary>
    /// Takes the service's own achievement id, not a game key; nothing is looked up and the answer
    /// is dropped.
    /// </summary>
    public void ReportProgressWithOutData(string key) => Sdk.ReportProgress(key, 100, _ => { });

    public void ReportScore(long score, string name, Action<bool>? callback)
    {
        if (m_IsCancelAuthenticate) return;
        if (Sdk.IsAuthenticated)
        {
            Sdk.ReportScore(score, name, ok => m_MainThread.Post(() => callback?.Invoke(ok)));
            return;
        }
        SignIn(ok =>
        {
            if (!ok) { m_IsCancelAuthenticate = true; return; }
            m_IsCancelAuthenticate = false;
            ReportScore(score, name, callback);
        });
    }

    public void ShowAchievementUI()
    {
        if (Sdk.IsAuthenticated)
        {
            if (m_ListOfAchievement.Count == 0) LoadAchievements(null);
            Sdk.ShowAchievementsUI();
            return;
        }
        SignIn(ok =>
        {
            // A refusal here leaves the cancel flag alone, while a success clears it, so opening
            // this screen can bring reporting back after an earlier refusal.
            if (!ok) return;
            m_IsCancelAuthenticate = false;
            ShowAchievementUI();
        });
    }

    public void ShowLeaderboardUI()
    {
        if (Sdk.IsAuthenticated) { Sdk.ShowLeaderboardUI(); return; }
        SignIn(ok =>
        {
            if (!ok) return;
            m_IsCancelAuthenticate = false;
            Sdk.ShowLeaderboardUI();
        });
    }

    protected override void Update() => m_MainThread.Drain();

    public override void DisposeObject()
    {
        m_ListOfAchievement.Clear();
        m_ListOfKeys.Clear();
        m_ListOfAchievementId.Clear();
        // Drops answers still queued, so none of them refills the lists just cleared.
        m_MainThread.Clear();
        base.DisposeObject();
    }
}
