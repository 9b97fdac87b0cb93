/*
 * Lays out the running sales as a list of pages and shows one page at a time. InitEventData must
 * run first: it builds the list, makes one dot per page and decides whether the arrows appear.
 * ShowEventPopup then selects an index, moves the lit dot and lets UpdateUI fill the matching
 * panel. The arrows come back through ShowEventPopup, while the confirm buttons lead to the story,
 * the wardrobe or the offerwall. Offerwall earnings return through the static OnOfferwallReward,
 * which the currency sale popup uses too.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The running sales page by page: event sales by their order, then the running currency sales; arrows,
/// one dot per page, and a button that leads to what the sale is for.</summary>
public partial class UIEventPopup : WLayer
{
    public const string kFORMAT_EVENT_DATE = "{0:yyyy.MM.dd} ~ {1:yyyy.MM.dd}";
    public const int kTEXT_CURRENCY_SALE_BUTTON = 1013;
    public const string kOFFERWALL_PROVIDER = "Offerwall";
    /// <summary>Set once the event popup has followed the currency-sale popup in this run.</summary>
    public static bool kIS_SHOW_LOBBY_POPUP;

    public EventPopupFormat? m_PopupOfCurrencySale;
    public EventPopupFormat? m_PopupOfEventSale;
    public EventPopupFormat? m_PopupOfCurrent;
    public Grid? m_GridOfPagination;
    public Template? m_PageSlotOfOrigin;
    /// <summary>
    /// Runs parallel to m_ListOfEventData, so the dot at an index belongs to the page at that
    /// index.
    /// </summary>
    public List<UIPageSlot> m_ListOfPageSlot = new();
    public SceneObject? m_RootOfArrowButtons;
    /// <summary>
    /// Written only when a currency page is shown and not cleared by event pages, so it may hold an
    /// earlier page's sale. Use IsCurrencySalePopup to learn what is on screen.
    /// </summary>
    public CurrencySaleData? m_CurrencySaleData;
    /// <summary>
    /// The whole page entry on screen, set for currency pages as well despite its name.
    /// </summary>
    public EventPageData? m_EventSaleData;
    public int m_IndexOfEventList;
    public List<EventPageData> m_ListOfEventData = new();

    public bool IsCurrencySalePopup => m_EventSaleData?.IsCurrencySale == true;

    /// <summary>Opens the popup with every kind of running sale, as the top bar's event button does.</summary>
    public static void Open(bool isAddCurrencyData, bool isCheckLobby) =>
        GameManager.Instance.Push<UIEventPopup>(p =>
        {
            // The list has to exist before ShowEventPopup runs, which closes the popup when it
            // finds no pages.
            p.InitEventData(isAddCurrencyData);
            p.ShowEventPopup(0, isCheckLobby);
        }, Constants.kPREFAB_UI_COMMON_EVENT_POPUP);

    /// <summary>
    /// The order matters: both the dots and the arrows are derived from the list built in the first
    /// step.
    /// </summary>
    public void InitEventData(bool isAddCurrencyData)
    {
        InitializationEventDataList(isAddCurrencyData);
        CreatePageSlot();
        UpdateArrowButtonActive();
    }

    public void InitializationEventDataList(bool isAddCurrencyData)
    {
        // Passing null keeps currency sales out of the pages altogether.
        m_ListOfEventData = BuildPages(TableManager.Instance.GetEventSaleData(), isAddCurrencyData ? TableManager.Instance.GetCurrencySaleData() : null);
    }

    /// <summary>The running event sales by ascending order (ties keep table order), then the running currency sales.</summary>
    public static List<EventPageData> BuildPages(List<EventSaleData> sales, List<CurrencySaleData>? currencySales)
    {
        // OrderBy is a stable sort, which is what keeps ties in table order: INDEX values 2, 1, 1
        // come out as the second, third and first row.
        var pages = sales.Where(s => s.IsValidEvent()).OrderBy(s => s.INDEX)
            .Select(s => new EventPageData { m_EventSaleData = s }).ToList();
        if (currencySales != null)
            pages.AddRange(currencySales.Where(c => c.UNIXTIME != null && TableManager.Instance.IsValidOfferwallEvent(c))
                .Select(c => new EventPageData { m_CurrencySaleData = c }));
        return pages;
    }

    public void CreatePageSlot()
    {
        // Without a grid or dot template the popup still works, only without dots; ShowEventPopup
        // checks the dot count before touching one.
        if (m_GridOfPagination == null || m_PageSlotOfOrigin == null) return;
        foreach (var _ in m_ListOfEventData)
        {
            var dot = SceneObject.Instantiate(m_PageSlotOfOrigin, m_GridOfPagination.Transform).GetComponent<UIPageSlot>();
            if (dot == null) continue;
            // Every dot starts unlit, and ShowEventPopup lights the one for its page.
            dot.SetActive(false);
            m_ListOfPageSlot.Add(dot);
        }
        // The dots sit centred under the banner.
        var p = m_GridOfPagination.Transform.LocalPosition;
        // Shifts the grid left by half the distance between the first and last dot. Three dots in
        // cells of 30 give -(3 - 1) * 30 / 2 = -30, so they stand at -30, 0 and 30; a single dot
        // stays at 0.
        m_GridOfPagination.Transform.LocalPosition = new System.Numerics.Vector3(-(m_ListOfPageSlot.Count - 1) * m_GridOfPagination.CellWidth / 2, p.Y, p.Z);
        m_GridOfPagination.Reposition();
    }

    public void UpdateArrowButtonActive() => m_RootOfArrowButtons?.SetActive(m_ListOfEventData.Count > 1);

    /// <summary>
    /// popupIndex must lie within the list once it is not empty: callers pass 0 or an index the
    /// arrow handlers have checked. With isCheckLobby set, the popup shows once per run and closes
    /// itself on later calls.
    /// </summary>
    public void ShowEventPopup(int popupIndex, bool isCheckLobby)
    {
        if (m_ListOfEventData.Count == 0 || (isCheckLobby && kIS_SHOW_LOBBY_POPUP))
        {
            OnEscapeEvent();
            return;
        }
        if (isCheckLobby) kIS_SHOW_LOBBY_POPUP = true;
        // The old dot goes dark before the new one lights. On the first call both indexes are 0,
        // and the reverse order would leave that dot dark.
        if (m_IndexOfEventList < m_ListOfPageSlot.Count) m_ListOfPageSlot[m_IndexOfEventList].SetActive(false);
        if (popupIndex < m_ListOfPageSlot.Count) m_ListOfPageSlot[popupIndex].SetActive(true);
        m_IndexOfEventList = popupIndex;
        UpdateUI(m_ListOfEventData[popupIndex]);
    }

    public void UpdateUI(EventPageData entry)
    {
        // Neighbouring pages may use different panels, so both are hidden before one is activated
        // again.
        DisableAllPopup();
        m_EventSaleData = entry;
        string text;
        UnixTimeData time;
        string image;
        if (entry.m_CurrencySaleData is { } currency)
        {
            m_CurrencySaleData = currency;
            text = DataHooks.GetBundleText(kTEXT_CURRENCY_SALE_BUTTON);
            m_PopupOfCurrent = m_PopupOfCurrencySale;
            time = currency.UNIXTIME;
            image = currency.IMAGE_NAME;
        }
        else
        {
            // BuildPages sets exactly one of the two sales in each entry, so an entry without a
            // currency sale has an event sale.
            var sale = entry.m_EventSaleData!;
            text = DataHooks.GetBundleText(sale.BUTTON_TEXT);
            m_PopupOfCurrent = m_PopupOfEventSale;
            time = sale.UNIXTIME;
            image = sale.IMAGE_NAME;
        }
        if (m_PopupOfCurrent == null) return;
        if (m_PopupOfCurrent.m_LabelOfConfirmButton != null) m_PopupOfCurrent.m_LabelOfConfirmButton.Text = text;
        UpdatePopupSprite(m_PopupOfCurrent.m_SpriteOfPopup, image);
        UpdateEventDate(m_PopupOfCurrent.m_LabelOfEventDate, time);
        // Activated last, after caption, banner and dates are in place.
        m_PopupOfCurrent.m_Root?.SetActive(true);
    }

    public void DisableAllPopup()
    {
        m_PopupOfCurrencySale?.m_Root?.SetActive(false);
        m_PopupOfEventSale?.m_Root?.SetActive(false);
    }

    /// <summary>The sale's banner from the language's shop atlas; a banner the atlas lacks is left out rather than drawn wrong.</summary>
    public static void UpdatePopupSprite(Sprite? sprite, string imageName)
    {
        if (sprite == null) return;
        SpriteManager.Instance.UpdateShopSprite(sprite, imageName, true, true);
        // Checked after the update, because the sprite's atlas is known only then. The object is
        // switched on as well as off, so a banner hidden for one page returns for the next.
        sprite.SceneObject.SetActive(sprite.Atlas != null && sprite.Atlas.HasSprite(imageName));
    }

    /// <summary>
    /// Reads both ends as UTC: STDT 0 and EDDT 86400000 give "1970.01.01 ~ 1970.01.02" before
    /// time.Period is applied.
    /// </summary>
    public static string FormatDate(UnixTimeData time) =>
        time.Period(string.Format(CultureInfo.InvariantCulture, kFORMAT_EVENT_DATE,
            DateTimeOffset.FromUnixTimeMilliseconds(time.STDT).UtcDateTime, DateTimeOffset.FromUnixTimeMilliseconds(time.EDDT).UtcDateTime));

    public static void UpdateEventDate(Label? label, UnixTimeData time)
    {
        if (label != null) label.Text = FormatDate(time);
    }

    public void OnTouchLeftArrow()
    {
        // The pages don't wrap round: on the first page the touch does nothing and makes no sound.
        if (m_IndexOfEventList <= 0) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Passes false because the once-per-run flag may already be set, and checking it here
        // would close the popup instead of turning the page.
        ShowEventPopup(m_IndexOfEventList - 1, false);
    }

    public void OnTouchRightArrow()
    {
        // With 3 pages the last index is 2, so a touch at index 2 is ignored.
        if (m_IndexOfEventList >= m_ListOfEventData.Count - 1) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        ShowEventPopup(m_IndexOfEventList + 1, false);
    }

    public void OnTouchEventSale()
    {
        var sale = m_EventSaleData?.m_EventSaleData;
        if (sale == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // A target other than these two plays the sound and leaves the popup open.
        switch (sale.SALE_TARGET)
        {
            case EventSaleData.kTARGET.SELECT:
                // The lobby is notified first, then the popup closes.
                GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.OnTouchEnterStory);
                OnEscapeEvent();
                break;
            case EventSaleData.kTARGET.COSTUME:
                GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowWardrobe);
                OnEscapeEvent();
                break;
        }
    }

    public void OnTouchCurrencySale()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // The event popup isn't popped here, unlike in the currency sale popup's confirm.
        OfferwallManager.Instance.ShowOfferwall(OnOfferwallReward);
    }

    /// <summary>What the offerwall reports spent is claimed on the server; nothing spent sends nothing.</summary>
    public static void OnOfferwallReward(int reward)
    {
        if (reward > 0) NetworkManager.Instance.ReqOfferwall(kOFFERWALL_PROVIDER, reward);
    }

    public void OnEnterStory(DirectionData data)
    {
        StoryManager.OnEnterStory -= OnEnterStory;
        GameManager.Instance.Pop<UIEventPopup>();
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UIEventPopup>();

    public override void DisposeObject()
    {
        // The dots were instantiated here, so they are destroyed here; IsAlive skips those that
        // are already gone.
        foreach (var dot in m_ListOfPageSlot) if (Component.IsAlive(dot)) SceneObject.Destroy(dot.CacheGameObject);
        m_ListOfPageSlot.Clear();
        // BuildPages made this list for the popup alone, so clearing it leaves the table data
        // untouched.
        m_ListOfEventData.Clear();
        base.DisposeObject();
    }
}
