/*
 * Runs as a chain of callbacks: GetServerData leads to CheckOldVersion and CheckBundleData, and
 * OnBundleResult then picks the download question, the next packet, the load or the error path.
 * Download and load share the index, the maximum and the bar, and m_State tells ProceedToTheNext
 * which phase has just finished a packet. DownloadBundle and LoadServerBundle therefore set state
 * and counters before they request anything. DisposeObject stops the routines and gives the
 * progress display back if a phase was still running.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Stands over the title at every start until the content is ready: fetches the server data,
/// enforces the forced update, asks before downloading, shows download and load progress with
/// rotating tips, and closes itself when every bundle is loaded.
/// </summary>
public partial class UIBundle : WLayer
{
    public enum kSTATE
    {
        None = 0,
        Download = 1,
        Load = 2,
        Complete = 3,
    }

    public static string kDOWNLOAD_FORMAT = "Downloading {0}% ({1:0.00MB}/{2:0.00MB})";
    /// <summary>The same line from the local texts, in the player's language.</summary>
    public const int kTEXT_DOWNLOADING = 10008;

    /// <summary>Local texts of our own: the server-data retry line and the failed-content question with its buttons.</summary>
    public const int kTEXT_RETRYING = 10004;
    public const int kTEXT_BUNDLE_FAILED = 10005;
    public const int kTEXT_RETRY = 10006;
    public const int kTEXT_QUIT = 10007;

    /// <summary>Failed bundle checks in a row before the player is asked instead of starting over.</summary>
    public const int kMAX_BUNDLE_FAILURES = 3;
    public const float kMAX_RETRY_DELAY = 30f;

    public SceneObject? m_RootOfProceed;
    public Label? m_LabelOfProceed;
    public Sprite? m_SpriteOfProceed;
    public SceneObject? m_RootOfTipMessage;
    public Label? m_LabelOfTipMessage;
    public float m_UpdateOfTipMessage = 3f;
    /// <summary>
    /// Zero-based index of the running packet, which is also the number of packets already done in
    /// the current phase.
    /// </summary>
    public int m_CurrentProceedIndex;
    public int m_MaxProceedIndex;
    /// <summary>
    /// Sum of m_BundleSizes in bytes; the progress line divides it by 1048576 to show megabytes.
    /// </summary>
    public int m_MaxSize;
    /// <summary>
    /// Sizes of the packets to download, in the reverse of the order in which they are downloaded;
    /// UpdateDownloadProgress reads them from the end.
    /// </summary>
    public int[]? m_BundleSizes;
    public kSTATE m_State = kSTATE.None;
    /// <summary>
    /// Not null from start to stop of the tips; this is what keeps a second start from running two
    /// routines.
    /// </summary>
    private Coroutine? m_RoutineOfTipMessage;

    private float m_RetryDelay;
    private Coroutine? m_RoutineOfRetry;
    private int m_BundleFailures;

    public kSTATE State => m_State;
    /// <summary>Seconds the next server-data retry waits; 0 before any failure.</summary>
    public float RetryDelay => m_RetryDelay;
    public int BundleFailures => m_BundleFailures;

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfProceed?.SetActive(false);
        m_RootOfTipMessage?.SetActive(false);
        GetServerData();
    }

    // ---- server data and version gate ----

    public void GetServerData()
    {
        Log.Info("UIBundle.GetServerData");
        NetworkManager.Instance.ReqGetServerData(isError =>
        {
            // The reply may come after the screen has been closed; without this check it would
            // start routines and touch labels on a dead component.
            if (!Component.IsAlive(this)) return;
            if (isError) RetryServerData();
            else
            {
                // Back to zero, so that the next failure begins again at 1 s instead of going on
                // from the last wait.
                m_RetryDelay = 0f;
                ShowRetrying(false, 0);
                CheckOldVersion();
            }
        });
    }

    /// <summary>A failed fetch waits 1, 2, 4 … 30 s before the next, and says so on the screen.</summary>
    private void RetryServerData()
    {
        // Doubling gives 1, 2, 4, 8 and 16; the next step would be 32 and is cut to 30, where it
        // stays.
        m_RetryDelay = m_RetryDelay <= 0f ? 1f : Math.Min(kMAX_RETRY_DELAY, m_RetryDelay * 2f);
        // Only one countdown may run, or two of them would each send a fetch.
        if (m_RoutineOfRetry != null) StopCoroutine(m_RoutineOfRetry);
        m_RoutineOfRetry = StartCoroutine(RetryRoutine(m_RetryDelay));
    }

    private IEnumerator RetryRoutine(float delay)
    {
        var left = delay;
        // Waits in steps of at most one second to refresh the line: a delay of 4 shows 4, 3, 2, 1
        // and then fetches.
        while (left > 0f)
        {
            ShowRetrying(true, (int)Math.Ceiling(left));
            yield return YieldManager.Instance.GetYield(Math.Min(1f, left));
            left -= 1f;
        }
        // Cleared before the fetch, because a failure answered at once stores a new routine in
        // this field, and clearing afterwards would lose it.
        m_RoutineOfRetry = null;
        GetServerData();
    }

    private void ShowRetrying(bool retrying, int seconds)
    {
        if (m_RootOfProceed == null || m_LabelOfProceed == null) return;
        if (!retrying)
        {
            // Once a download or load has begun, the bar belongs to that phase and must stay
            // visible.
            if (m_State == kSTATE.None) m_RootOfProceed.SetActive(false);
            return;
        }
        m_RootOfProceed.SetActive(true);
        // The bar is shared with the download and load progress, so it is emptied to show no share
        // while waiting.
        if (m_SpriteOfProceed != null) m_SpriteOfProceed.FillAmount = 0f;
        m_LabelOfProceed.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(kTEXT_RETRYING), seconds);
    }

    /// <summary>
    /// Lets the start go on when the essential version is equal or lower, and also when there is no
    /// server data. A greater one stops here: the popup leads only to OpenStore, and
    /// CheckBundleData is not reached.
    /// </summary>
    public void CheckOldVersion()
    {
        var data = DataManager.Instance.ServerData;
        if (data != null && data.ESSENTIAL_VERSION > Constants.kVERSION)
        {
            PopupManager.Instance.ShowLocalPopup(10025, false, () => OpenStore(data.URL));
            return;
        }
        CheckBundleData();
    }

    /// <summary>Only a web address is opened; anything else asks again at once instead of leaving the player stuck.</summary>
    private void OpenStore(string url)
    {
        // GetServerData is the callback, so coming back from the store passes through the version
        // check again.
        if (IsWebAddress(url)) UtilManager.Instance.OpenURL(url, GetServerData);
        else
        {
            Log.Warning("UIBundle: the store address is not a web address; not opened");
            GetServerData();
        }
    }

    /// <summary>
    /// Null, relative paths and other schemes such as file or mailto give false; TryCreate does not
    /// throw on malformed text.
    /// </summary>
    internal static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void CheckBundleData()
    {
        var bundles = BundleManager.Instance;
        // Both packet sets are reset before the new initialization, because this method runs again
        // after each restart from the server data and not just once per start.
        bundles.ResetLoadPacket();
        bundles.ResetDownloadPacket();
        var version = DataManager.Instance.ServerData?.VERSION.BUNDLE_VERSION ?? 0;
        bundles.Initialization(version, true, GameSettings.ContentBaseUrl);
        bundles.ReqBundleData("BundleData.json", false, OnBundleResult);
    }

    private void OnBundleResult(BundleManager.kRESULT_TYPE result)
    {
        if (!Component.IsAlive(this)) return;
        switch (result)
        {
            case BundleManager.kRESULT_TYPE.NeedToAll:
            case BundleManager.kRESULT_TYPE.NeedToPart:
                ShowDownloadPopup();
                break;
            case BundleManager.kRESULT_TYPE.ProceedToTheNext:
                // A finished step breaks the row of failures, so only errors without progress
                // between them add up to the question.
                m_BundleFailures = 0;
                ProceedToTheNext();
                break;
            case BundleManager.kRESULT_TYPE.Error:
                OnBundleError();
                break;
            default:
                // Results not named above go straight to the load, without a download.
                LoadServerBundle();
                break;
        }
    }

    /// <summary>Starts over from the server data, but after three failures in a row asks whether to try again or quit.</summary>
    private void OnBundleError()
    {
        m_BundleFailures++;
        if (m_BundleFailures < kMAX_BUNDLE_FAILURES)
        {
            // Starts over without a wait; the growing delay applies to failed server-data fetches
            // only.
            GetServerData();
            return;
        }
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        // Without a popup the player cannot be asked, so the app closes instead of standing still
        // on this screen.
        if (popup == null) { UtilManager.Instance.KillApp(); return; }
        popup.MainLocalText(kTEXT_BUNDLE_FAILED);
        popup.LeftButtonLocalSetting(kTEXT_QUIT, 0, () => UtilManager.Instance.KillApp());
        popup.RightButtonLocalSetting(kTEXT_RETRY, 1, () =>
        {
            // The player's retry earns a fresh row: two more errors restart silently before the
            // question returns.
            m_BundleFailures = 0;
            GetServerData();
        });
        popup.DontEscapeEvent(true);
        popup.EscapeEventSetting(null);
        popup.Show();
    }

    // ---- download ----

    public void ShowDownloadPopup()
    {
        // Rounded up, so 12.1 is shown as 13 and the player is never told less than the download
        // needs. Declining the question closes the app.
        var size = (int)Math.Ceiling((float)BundleManager.Instance.GetDownloadSize());
        var text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(10003), size);
        PopupManager.Instance.ShowLocalYesNoPopup(text, false, DownloadBundle, () => UtilManager.Instance.KillApp());
    }

    /// <summary>
    /// State, counters and sizes must be in place before ReqBundleDownload, since its progress
    /// callback reads them. The call with 0 draws the empty bar before the first report arrives.
    /// </summary>
    public void DownloadBundle()
    {
        var bundles = BundleManager.Instance;
        m_State = kSTATE.Download;
        m_CurrentProceedIndex = 0;
        m_MaxProceedIndex = bundles.GetDownloadPacketCount();
        m_BundleSizes = bundles.GetDownloadSizes();
        // Sum over ints throws OverflowException past 2147483647, so the total has to stay below 2
        // GB.
        m_MaxSize = m_BundleSizes.Sum();
        ShowOwnProgress();
        StartTipMessageRoutine();
        UpdateDownloadProgress(0f);
        bundles.ReqBundleDownload(UpdateDownloadProgress);
    }

    public void UpdateDownloadProgress(float per)
    {
        // Reports that come before a download was prepared, or after its last packet, are ignored;
        // they would index outside the sizes.
        if (m_BundleSizes == null || m_CurrentProceedIndex >= m_BundleSizes.Length) return;
        long downloaded = 0;
        var n = m_BundleSizes.Length;
        // Adds the finished packets from the end of the array, then the running one's share. With
        // sizes 10, 20, 30, index 1 and per 0.5 that is 30 + 10 = 40 of 60, shown as 66% because
        // the percentage is cut, not rounded.
        for (var k = 0; k < m_CurrentProceedIndex; k++) downloaded += m_BundleSizes[n - 1 - k];
        if (per > 0f) downloaded += (int)(m_BundleSizes[n - 1 - m_CurrentProceedIndex] * per);
        // A total of zero shows an empty bar; dividing would give NaN.
        var f = m_MaxSize == 0 ? 0f : (float)downloaded / m_MaxSize;
        if (m_SpriteOfProceed != null) m_SpriteOfProceed.FillAmount = f;
        if (m_LabelOfProceed != null)
            m_LabelOfProceed.Text = string.Format(CultureInfo.InvariantCulture, DownloadFormat(),
                (int)(f * 100f), downloaded * (1.0 / 1048576.0), m_MaxSize * (1.0 / 1048576.0));
    }

    /// <summary>
    /// A local text replaces the built-in format and receives the same three arguments: whole
    /// percentage, megabytes done, megabytes in total. A missing or empty text falls back to the
    /// built-in line.
    /// </summary>
    private static string DownloadFormat()
    {
        var local = TextManager.Instance.GetLocalText(kTEXT_DOWNLOADING);
        return string.IsNullOrEmpty(local) ? kDOWNLOAD_FORMAT : local;
    }

    /// <summary>
    /// Counts one packet as done. With a maximum of 3, the first two calls redraw the bar at 0 for
    /// the next packet and the third ends the phase: download goes on to load, and otherwise the
    /// loading ends.
    /// </summary>
    public void ProceedToTheNext()
    {
        m_CurrentProceedIndex++;
        if (m_CurrentProceedIndex < m_MaxProceedIndex)
        {
            if (m_State == kSTATE.Download) UpdateDownloadProgress(0f);
            else UpdateUI(0f);
            return;
        }
        if (m_State == kSTATE.Download) LoadServerBundle();
        else EndLoadBunlde();
    }

    // ---- load ----

    public void LoadServerBundle()
    {
        var bundles = BundleManager.Instance;
        m_State = kSTATE.Load;
        // The counters still hold the download's values here and must start again for the load
        // packets.
        m_CurrentProceedIndex = 0;
        m_MaxProceedIndex = bundles.GetLoadPacketCount();
        ShowOwnProgress();
        StartTipMessageRoutine();
        UpdateUI(0f);
        // With no packets, none would report its end, so the phase is closed here.
        if (m_MaxProceedIndex == 0)
        {
            EndLoadBunlde();
            return;
        }
        bundles.ReqBundleLoad(UpdateUI);
    }

    /// <summary>The load of all bundles as one bar: the bundles done plus the running one's share, so the bar,
    /// its percentage and the count of loaded bundles tell the same story.</summary>
    public void UpdateUI(float per)
    {
        // With 4 packets, index 1 and per 0.5 this is 1.5 / 4 = 0.375, shown as "37% (1/4)". No
        // packets at all count as full, which also avoids dividing by zero.
        var f = m_MaxProceedIndex <= 0 ? 1f : Math.Clamp((m_CurrentProceedIndex + Math.Clamp(per, 0f, 1f)) / m_MaxProceedIndex, 0f, 1f);
        if (m_SpriteOfProceed != null) m_SpriteOfProceed.FillAmount = f;
        if (m_LabelOfProceed != null)
            m_LabelOfProceed.Text = string.Format(CultureInfo.InvariantCulture, "{0}% ({1}/{2})", (int)(f * 100f), m_CurrentProceedIndex, m_MaxProceedIndex);
    }

    /// <summary>The bar is the one indicator while bundles come in: the waiting indicator leaves the queue's
    /// requests to it until the bar goes again.</summary>
    private void ShowOwnProgress()
    {
        m_RootOfProceed?.SetActive(true);
        GameManager.Instance.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.DisconnectDownloadProgress);
    }

    private void HideOwnProgress()
    {
        m_RootOfProceed?.SetActive(false);
        GameManager.Instance.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.ConnectDownloadProgress);
    }

    public void EndLoadBunlde()
    {
        // Set before the screen is popped, so that DisposeObject no longer sees a running phase
        // and does not hand the indicator back twice.
        m_State = kSTATE.Complete;
        HideOwnProgress();
        StopTipMessageRoutine();
        // During a story or while the name input is open the screen is not popped; its bar and
        // tips are already hidden.
        if (StoryManager.Instance.IsPlay() || GameManager.Instance.HasKey<UIInputName>()) return;
        GameManager.Instance.Pop<UIBundle>();
    }

    // ---- loading tips ----

    public void StartTipMessageRoutine()
    {
        // Load calls this again after a download; the routine already running simply goes on.
        if (m_RoutineOfTipMessage != null) return;
        m_RootOfTipMessage?.SetActive(true);
        m_RoutineOfTipMessage = StartCoroutine(TipMessageRoutine());
    }

    public void StopTipMessageRoutine()
    {
        if (m_RoutineOfTipMessage == null) return;
        m_RootOfTipMessage?.SetActive(false);
        StopCoroutine(m_RoutineOfTipMessage);
        m_RoutineOfTipMessage = null;
    }

    public IEnumerator TipMessageRoutine()
    {
        var tips = TableManager.Instance.GetLoadingScriptList(true);
        while (true)
        {
            if (!CacheGameObject.ActiveInHierarchy) yield break;
            if (tips.Count > 0)
            {
                // Moves the shown tip to the end, so A, B, C appear in turn and A follows C. An
                // empty list leaves the label alone and only waits.
                var first = tips.First!.Value;
                tips.RemoveFirst();
                tips.AddLast(first);
                if (m_LabelOfTipMessage != null) m_LabelOfTipMessage.Text = TextManager.Instance.GetLocalText(first.SCRIPT);
            }
            yield return YieldManager.Instance.GetYield(m_UpdateOfTipMessage);
        }
    }

    public override void DisposeObject()
    {
        // Closing in the middle of a phase has to return the requests to the waiting indicator. In
        // Complete this has been done, and in None they were never taken.
        if (m_State is kSTATE.Download or kSTATE.Load) HideOwnProgress();
        GameManager.Instance.Notify<UITitle>(UITitle.kNOTIFY.CompleteBundle);
        StopTipMessageRoutine();
        // This also ends a pending retry countdown, which would otherwise send another fetch.
        StopAllCoroutines();
        base.DisposeObject();
    }
}
