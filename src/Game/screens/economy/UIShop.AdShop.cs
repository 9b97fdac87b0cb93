/*
 * Runs the advertisement-shop page, whose offers last for one period. InitAdShop draws the page
 * and starts the countdown; Update lowers it each second, and once it is below zero
 * UpdateRemainRenewalTime asks the server for the next period, with growing waits if the answer is
 * still a past one. OnTouchAdShopRenewal is the other way to new offers, paid with gems and
 * limited in number. Both ways end in AfterRenewal, which redraws the cells, the renewal count and
 * the countdown from the user's ad shop data.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The advertisement-shop page of the shop: the offer cells, the period countdown and the early renewal.</summary>
public partial class UIShop
{
    public const int kSTRING_MIN_BUBBLE = 1730;
    public const int kSTRING_MAX_BUBBLE = 1734;
    public const int kSTRING_RENEWAL_TIMER = 1108;
    public const int kSTRING_RENEWAL_LIMIT = 1110;
    public const int kSTRING_NEED_GEM = 1236;
    public const string kTEXT_RENEWAL_COUNT = "({0}/{1})";
    /// <summary>The longest wait between two asks for a period the server still answers as past.</summary>
    public const float kMAX_RENEWAL_BACKOFF = 64f;

    public Label? m_LabelOfAdShopBubble;
    public Label? m_LabelOfRemain;
    public Label? m_LabelOfRenewalLimit;
    public Label? m_LabelOfPrice;
    public SceneObject? m_RootOfDisable;
    public Button? m_ButtonOfRenewal;
    public float m_Tick;
    public double m_RemainRenewalDT;
    public float m_PauseTime;

    // A past period is asked for again only after a growing wait, so a server that keeps answering a past
    // time (or fails) is not asked every second.
    private float m_RenewalBackoff = 1f;
    private float m_RenewalWait;
    /// <summary>
    /// Keeps the automatic renewal to one request at a time, since the check that sends it runs
    /// again each second until the reply.
    /// </summary>
    private bool m_IsAskingRenewal;

    public static int GetRenewalPrice() => TableManager.Instance.GetValue(Constants.kVALUE_AD_SHOP_RENEWAL_PRICE);
    public static int GetRenewalLimit() => TableManager.Instance.GetValue(Constants.kVALUE_AD_SHOP_RENEWAL_LIMIT);

    private void InitAdShop()
    {
        UpdateAdShopBubble();
        // Without a signed-in player there is no period to show.
        if (DataManager.Instance.UserData == null) return;
        UpdatePopupUI();
        UpdateAdShopSlot();
        UpdateSlotInform();
        // The event is static and would hold on to this shop, so DisposeAdShop must take the
        // handler off. Removing it is harmless when this line was never reached, as without a
        // signed-in player.
        GameManager.OnApplicationFocusEvent += OnFocus;
    }

    private void DisposeAdShop() => GameManager.OnApplicationFocusEvent -= OnFocus;

    public void UpdateAdShopBubble()
    {
        // The codes 1730 to 1734 are both included, hence the + 1: the draw is made over 5 texts.
        var code = kSTRING_MIN_BUBBLE + DataHooks.RandomRange(kSTRING_MAX_BUBBLE - kSTRING_MIN_BUBBLE + 1);
        if (m_LabelOfAdShopBubble != null) m_LabelOfAdShopBubble.Text = TextManager.Instance.GetBundleText(code);
    }

    public void UpdatePopupUI()
    {
        if (DataManager.Instance.UserData == null) return;
        var limit = GetRenewalLimit();
        // With a limit of 5 and 3 renewals used, 2 are left and the label reads (2/5). A count
        // above the limit shows 0, and the cover lies over the button from 0 downwards.
        var left = limit - DataManager.Instance.UserAdShopData.RENEWAL_COUNT;
        if (m_LabelOfRenewalLimit != null) m_LabelOfRenewalLimit.Text = string.Format(CultureInfo.InvariantCulture, kTEXT_RENEWAL_COUNT, Math.Max(0, left), limit);
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = GetRenewalPrice().ToString(CultureInfo.InvariantCulture);
        m_RootOfDisable?.SetActive(left <= 0);
    }

    public void UpdateAdShopSlot()
    {
        // The cells of the last drawing are given up first; otherwise each redraw would add a
        // second set to the grid.
        GameManager.Instance.DisposeObjectList(m_UsingAdShopSlotList);
        if (DataManager.Instance.UserData == null) return;
        var parent = m_AdShopPreset.GridsOfTab.Count > 0 ? m_AdShopPreset.GridsOfTab[0].Transform : CacheTransform;
        var shop = DataManager.Instance.UserAdShopData;
        foreach (var row in TableManager.Instance.GetAdShopData())
        {
            // A row the server has not filled for this period shows nothing rather than a blank cell.
            if (row.INDEX < 0 || row.INDEX >= shop.ACTIVE_SLOT.Count) continue;
            var offer = TableManager.Instance.GetShopData(shop.ACTIVE_SLOT[row.INDEX]);
            if (offer == null) continue;
            var cell = PoolManager.Instance.Pop<UIAdShopItemSlot>(parent);
            if (cell == null) continue;
            // A pooled cell may come back at an older place among its siblings; moving it last
            // keeps the cells in table order.
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateData(row);
            cell.UpdateUI(offer.INDEX);
            cell.UpdateState();
            m_UsingAdShopSlotList.Add(cell);
            cell.Show();
        }
    }

    /// <summary>The countdown starts again from the period's end on the server clock.</summary>
    public void UpdateSlotInform()
    {
        if (DataManager.Instance.UserData == null) return;
        var end = DataManager.Instance.UserAdShopData.RENEWAL_EDDT;
        // Milliseconds to seconds. An end already past gives a negative value, and the call below
        // may then ask for a new period at once.
        m_RemainRenewalDT = (end - NetworkManager.GetCurrentTime()) / 1000;
        m_Tick = 0;
        UpdateRemainRenewalTime();
    }

    protected override void Update()
    {
        m_Tick += Time.DeltaTime;
        if (m_Tick < 1f) return;
        // The rest of the tick is carried over, so the countdown keeps pace with real time; at
        // most one second is taken off per frame.
        m_Tick -= 1f;
        m_RemainRenewalDT -= 1;
        if (m_RenewalWait > 0) m_RenewalWait -= 1f;
        UpdateRemainRenewalTime();
    }

    private void OnFocus(bool focus)
    {
        if (!focus)
        {
            m_PauseTime = (float)Time.RealtimeSinceStartup;
            return;
        }
        // The time away counts against both the countdown and the wait for the next ask. Nothing
        // is redrawn or asked here; the next full second in Update does that.
        var away = (float)Time.RealtimeSinceStartup - m_PauseTime;
        m_RemainRenewalDT -= away;
        m_RenewalWait -= away;
    }

    public void UpdateRemainRenewalTime()
    {
        if (DataManager.Instance.UserData == null) return;
        if (m_RemainRenewalDT >= 0)
        {
            UpdateTimer();
            return;
        }
        // Nothing is asked while the network progress screen is up, a request is under way or a
        // wait still runs. The countdown stays below zero, so each later second tries again.
        if (GameManager.Instance.IsActive<UINetworkProgress>() || m_IsAskingRenewal || m_RenewalWait > 0) return;
        m_IsAskingRenewal = true;
        NetworkManager.Instance.ReqUpdateAdShop(() =>
        {
            m_IsAskingRenewal = false;
            // Waits are set before the restart, whose own time check must not ask at once for a period still past.
            if (DataManager.Instance.UserAdShopData.RENEWAL_EDDT <= NetworkManager.GetCurrentTime()) BackOff();
            else m_RenewalBackoff = 1f;
            AfterRenewal();
        }, () =>
        {
            m_IsAskingRenewal = false;
            // The countdown is left as it is, so the next ask goes out once this wait has passed.
            BackOff();
        });
    }

    /// <summary>
    /// Repeated calls give waits of 1, 2, 4, 8, 16, 32 and 64 seconds, then 64 each time. The wait
    /// is taken before the doubling, so the first one is 1.
    /// </summary>
    private void BackOff()
    {
        m_RenewalWait = m_RenewalBackoff;
        m_RenewalBackoff = Math.Min(m_RenewalBackoff * 2f, kMAX_RENEWAL_BACKOFF);
    }

    /// <summary>The renewal wait now asked for, in seconds (0 when the next ask may go out).</summary>
    public float RenewalWait => Math.Max(0f, m_RenewalWait);

    private void AfterRenewal()
    {
        // A reply may come after the shop was closed; then the object is inactive and no shop is
        // chosen, and there is nothing to redraw.
        if (!CacheGameObject.ActiveSelf && m_ActiveShop == kSHOP_TYPE.None) return;
        UpdateAdShopSlot();
        UpdatePopupUI();
        UpdateSlotInform();
        UpdateReposition();
    }

    public void UpdateTimer()
    {
        // 3723 seconds give 1 hour, then 3723 % 3600 = 123, so 2 minutes, and 3723 % 60 = 3
        // seconds, shown as 01, 02 and 03. Hours are not wrapped into days, so 90000 seconds show
        // 25.
        var r = Math.Max(0, m_RemainRenewalDT);
        var hours = Math.Floor(r / 3600);
        var minutes = Math.Floor(r % 3600 / 60);
        var seconds = Math.Floor(r % 60);
        if (m_LabelOfRemain != null)
            m_LabelOfRemain.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_RENEWAL_TIMER),
                hours.ToString("00", CultureInfo.InvariantCulture), minutes.ToString("00", CultureInfo.InvariantCulture), seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    public void OnTouchAdShopRenewal()
    {
        var price = GetRenewalPrice();
        // The balance is tested before the limit, so a player short of gems is sent to the package
        // tab even when no renewal is left.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, price, false, kNOTIFY.ShowShopPackage))
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_NEED_GEM, null, 0f, false);
            ShowShop(kSHOP_TAB.Package);
            return;
        }
        if (DataManager.Instance.UserAdShopData.RENEWAL_COUNT >= GetRenewalLimit())
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_RENEWAL_LIMIT, null, 0f, false);
            return;
        }
        // Blocks a second paid renewal while this one is under way; both callbacks must release
        // the button.
        if (m_ButtonOfRenewal != null) m_ButtonOfRenewal.Interactable = false;
        NetworkManager.Instance.ReqChangeAdShop(() =>
        {
            if (m_ButtonOfRenewal != null) m_ButtonOfRenewal.Interactable = true;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
            // Reset before AfterRenewal, whose time check would otherwise still be held back by
            // waits from earlier asks.
            m_RenewalBackoff = 1f;
            m_RenewalWait = 0;
            AfterRenewal();
        }, () =>
        {
            if (m_ButtonOfRenewal != null) m_ButtonOfRenewal.Interactable = true;
            LobbyHooks.ShowRequestFailed();
        });
    }
}
