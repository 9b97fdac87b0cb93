/*
 * Queues the valid currency sales when the popup opens and shows them one at a time. Closing goes
 * through OnEscapeEvent, which moves on to the next queued sale and, once the queue is empty, sets
 * kIS_SHOW_OFFERWALL and pops the layer. Confirming opens the offerwall and pops at once.
 * DisposeObject pushes the event popup, and ShowFromLobby is the guarded static way in.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The running currency sales one after another, leading to the offerwall; the event popup follows it.
/// Once the player has gone through them all it stays silent for the rest of the run.</summary>
public partial class UICurrencySalePopUp : WLayer
{
    public const string kFORMAT_EVENT_DATE = "{0}. {1}. {2} ~ {3}. {4}. {5}";
    /// <summary>The local day on which the lobby last opened the popup, so it greets the player at most once a day.</summary>
    public const string kPREF_LAST_SHOWN_DAY = "CurrencySaleShownDay";

    /// <summary>
    /// Static, so it outlives the popup. It is set when the last queued sale is closed or when no
    /// valid sale was found, and it then stops both Initialization and ShowFromLobby.
    /// </summary>
    public static bool kIS_SHOW_OFFERWALL;

    public Sprite? m_SpriteOfBG;
    public Label? m_LabelOfDate;
    public Label? m_LabelOfTitle;
    public Label? m_LabelOfSub;
    public Queue<CurrencySaleData> m_QueueOfCurrencySaleData = new();
    public CurrencySaleData? m_CurrencySaleData;

    public override void Initialization()
    {
        base.Initialization();
        if (kIS_SHOW_OFFERWALL)
        {
            GameManager.Instance.Pop<UICurrencySalePopUp>();
            return;
        }
        foreach (var sale in TableManager.Instance.GetCurrencySaleData())
            if (TableManager.Instance.IsValidOfferwallEvent(sale)) m_QueueOfCurrencySaleData.Enqueue(sale);
        UpdateNextPopup();
    }

    public void UpdateNextPopup()
    {
        // With no valid sale at all, the first call lands here, so the popup closes itself and
        // still sets the run flag. There is no endless loop with OnEscapeEvent, which calls back
        // only while the queue holds something.
        if (m_QueueOfCurrencySaleData.Count == 0)
        {
            OnEscapeEvent();
            return;
        }
        m_CurrencySaleData = m_QueueOfCurrencySaleData.Dequeue();
        UpdateUI();
    }

    /// <summary>
    /// Both ends are read as UTC milliseconds, so the dates don't shift with the device's zone.
    /// STDT 0 and EDDT 86400000 give "1970. 01. 01 ~ 1970. 01. 02", which is then passed through
    /// time.Period.
    /// </summary>
    public static string FormatDate(UnixTimeData time)
    {
        var s = DateTimeOffset.FromUnixTimeMilliseconds(time.STDT).UtcDateTime;
        var e = DateTimeOffset.FromUnixTimeMilliseconds(time.EDDT).UtcDateTime;
        string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
        return time.Period(string.Format(CultureInfo.InvariantCulture, kFORMAT_EVENT_DATE,
            s.Year.ToString("0000", CultureInfo.InvariantCulture), Two(s.Month), Two(s.Day),
            e.Year.ToString("0000", CultureInfo.InvariantCulture), Two(e.Month), Two(e.Day)));
    }

    public void UpdateUI()
    {
        if (m_CurrencySaleData == null) return;
        if (m_LabelOfDate != null) m_LabelOfDate.Text = FormatDate(m_CurrencySaleData.UNIXTIME);
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = DataHooks.GetBundleText(m_CurrencySaleData.POPUP_SCRIPT.TITLE);
        if (m_LabelOfSub != null) m_LabelOfSub.Text = DataHooks.GetBundleText(m_CurrencySaleData.POPUP_SCRIPT.SUB);
        UIEventPopup.UpdatePopupSprite(m_SpriteOfBG, m_CurrencySaleData.IMAGE_NAME);
    }

    public override void OnEscapeEvent()
    {
        // The sale on screen has already left the queue, so a count of 1 means one more sale is
        // still to be shown.
        if (m_QueueOfCurrencySaleData.Count > 0)
        {
            UpdateNextPopup();
            return;
        }
        kIS_SHOW_OFFERWALL = true;
        GameManager.Instance.Pop<UICurrencySalePopUp>();
    }

    public void OnTouchConfirm()
    {
        // TryParse also accepts numbers and padded names, so the round trip through ToString lets
        // only the exact name of a defined member pass. The parsed type serves as a gate and is
        // not used further.
        if (m_CurrencySaleData == null || !Enum.TryParse<kOFFERWALL_TYPE>(m_CurrencySaleData.TYPE_NAME, false, out var type)
            || !Enum.IsDefined(type) || type.ToString() != m_CurrencySaleData.TYPE_NAME) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        OfferwallManager.Instance.ShowOfferwall(UIEventPopup.OnOfferwallReward);
        // Pops directly, because OnEscapeEvent would show the next queued sale instead of closing.
        GameManager.Instance.Pop<UICurrencySalePopUp>();
    }

    public override void DisposeObject()
    {
        // InitEventData(false) leaves the currency sales out of the pages, as this popup has just
        // dealt with them. The check flag in ShowEventPopup makes the event popup close itself if
        // it has already followed once in this run.
        GameManager.Instance.Push<UIEventPopup>(p =>
        {
            p.InitEventData(false);
            p.ShowEventPopup(0, true);
        }, Constants.kPREFAB_UI_COMMON_EVENT_POPUP);
        base.DisposeObject();
    }

    /// <summary>The lobby's entry popup: at most once a local day, while a currency sale runs and nothing else is on top.</summary>
    public static bool ShowFromLobby()
    {
        var gm = GameManager.Instance;
        if (!TableManager.Instance.IsAnyOfferwallEvent() || StoryManager.Instance.IsPlay()) return false;
        if (gm.IsTop<UIAttendance>() || gm.IsTop<UIItemPopup>() || gm.IsTop<UIEpisodeRewardPopup>() || gm.HasKey<UIShop>()) return false;
        // Not over the review request or the tutorial either: they come first.
        if (gm.HasKey<UICharacterPopup>() || gm.HasKey<UITutorial>() || kIS_SHOW_OFFERWALL) return false;
        // The day comes from the network clock converted to LocalZone: 20:00 UTC in a zone nine
        // hours ahead already counts as the next day.
        var today = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeMilliseconds(NetworkManager.GetCurrentTime()).UtcDateTime, NetworkManager.LocalZone)
            .ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (DataHooks.LoadPreference(kPREF_LAST_SHOWN_DAY) == today) return false;
        if (!LobbyHooks.PushIfBuilt<UICurrencySalePopUp>(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP)) return false;
        // Saved only after the push succeeded, so a failed attempt doesn't use up the day.
        DataHooks.SavePreference(kPREF_LAST_SHOWN_DAY, today);
        return true;
    }
}
