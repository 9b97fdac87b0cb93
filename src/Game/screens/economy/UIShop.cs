/*
 * Runs a shop screen made of three pages, of which at most one is active. Touches and kNOTIFY
 * codes from other screens lead to ShowShop, ShowExchange or ShowAdShop, which record the wanted
 * page and tab and call UpdateTab only when something changes. UpdateTab reads those fields to
 * switch the page objects, the top bar and the music, then refills the page's cells from the pools
 * and lays them out. Cells in use are kept in one list per page, and these go back through
 * DisposeObjectList before a refill or when the screen closes. Until the first switch no page is
 * active and the layout step does nothing.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The shop screen: the item shop (packages, costumes, items), the exchange shop paid in mission pieces and
/// the advertisement shop, each a page with its own button, switched by touches and by other screens' notices.
/// </summary>
public partial class UIShop : WLayer
{
    /// <summary>
    /// None holds from creation until the first switch and again after disposal, so the first Show
    /// call gets past its "already shown" check.
    /// </summary>
    public enum kSHOP_TYPE { None = 0, Shop = 1, Exchange = 2, AdShop = 3 }
    /// <summary>
    /// The values serve as indexes into the preset's tab buttons, bodies and grids, and value + 1
    /// is cast to ShopData.kTAB. Renumbering them would show the wrong rows or light the wrong
    /// button.
    /// </summary>
    public enum kSHOP_TAB { Package = 0, Costume = 1, Item = 2 }
    /// <summary>
    /// The value is the index of the tab's button in the exchange preset, and it also selects the
    /// rows in UpdateExchangeSlot.
    /// </summary>
    public enum kEXCHANGE_TAB { Gift = 0, Costume = 1, Item = 2 }
    public enum kOPEN_REASON { Unknown = 0, HintBuy = 1, TabTouch = 2, EndingBooster = 3 }

    public enum kNOTIFY
    {
        ShowShopPackage = 0, ShowShopCostume = 1, ShowShopItem = 2, ShowExchange = 3, ShowAdShop = 4,
        RefreshPrice = 5, UpdateSoldOut = 6, UpdatePosition = 7, ReasonForHintBuy = 8, ReasonForTabTouch = 9,
        ReasonForEndingBooster = 10, UpdateAdShopSlot = 11, UpdateAdShopRedDot = 12, UpdateExchangeSlot = 13, UpdateShopSlot = 14,
    }

    /// <summary>The first code of the exchange-piece items; each has its own label in the exchange header.</summary>
    public const int kPIECE_ITEM_BASE = 500;

    public ShopPresetData m_ShopPreset = new();
    public ShopPresetData m_ExchangePreset = new();
    public ShopPresetData m_AdShopPreset = new();
    public List<ShopPresetData> m_ListOfPreset = new();
    /// <summary>
    /// Indexed by item code minus kPIECE_ITEM_BASE, so the piece with code 503 uses entry 3.
    /// Entries may be null.
    /// </summary>
    public Label?[] m_ArrayOfPieceLabel = Array.Empty<Label?>();
    /// <summary>The balance of the currency the exchange rows are priced in (the top bar is behind this page).</summary>
    public Label? m_LabelOfExchangeCoin;
    public Sprite? m_SpriteOfExchangeCoin;

    public kSHOP_TYPE m_ActiveShop = kSHOP_TYPE.None;
    /// <summary>
    /// This tab and the exchange tab keep their values while another page is shown, which lets the
    /// page buttons return to them.
    /// </summary>
    public kSHOP_TAB m_ShopTab = kSHOP_TAB.Package;
    public kEXCHANGE_TAB m_ExchangeTab = kEXCHANGE_TAB.Gift;
    /// <summary>
    /// The pooled cells now in use. The list is emptied only by a refill or by disposal, so it
    /// still holds the item shop's cells while another page is shown.
    /// </summary>
    public List<UIShopBaseSlot> m_UsingShopSlotList = new();
    public List<UIMissionExchangeSlot> m_UsingExchangeSlotList = new();
    public List<UIAdShopItemSlot> m_UsingAdShopSlotList = new();
    /// <summary>
    /// The last track seen playing that was not the ad shop's own. It stays empty until UpdateTab
    /// first runs.
    /// </summary>
    public string m_AdShopBeforeBGM = "";
    /// <summary>
    /// Why the shop was opened, set by a notice or SetOpenReason and read back through CheckResult.
    /// </summary>
    public kOPEN_REASON m_OpenReason = kOPEN_REASON.Unknown;

    public static string kAD_SHOP_BGM => kBGM.CAT_REMIX.ToString();

    // ---- life ----

    public override void Initialization()
    {
        base.Initialization();
        if (m_TextureOfBackdrop != null)
        {
            SpriteManager.Instance.UpdateTextureBG(m_TextureOfBackdrop, kBACKDROP);
            // Without a texture the backdrop becomes a plain night-coloured area; with one, white
            // leaves the picture untinted.
            m_TextureOfBackdrop.Color = m_TextureOfBackdrop.Texture == null ? Palette.Night : Color.White;
            // Scales a 720 x 1280 picture to a height of 1560 with its proportions kept: 720 *
            // 1560 / 1280 = 877.5 wide.
            m_TextureOfBackdrop.Width = 720 * 1560f / 1280f;
            m_TextureOfBackdrop.Height = 1560;
        }
        var pools = PoolManager.Instance;
        // Pools outlive the screen, so each is created only if an earlier opening has not already
        // done so.
        if (!pools.HasKey<UIShopPackageSlot>()) pools.Create<UIShopPackageSlot>(Constants.kPREFAB_UI_SHOP_PACKAGE_SLOT, 1);
        if (!pools.HasKey<UIShopItemSlot>()) pools.Create<UIShopItemSlot>(Constants.kPREFAB_UI_SHOP_ITEM_SLOT, 1);
        if (!pools.HasKey<UIMissionExchangeSlot>()) pools.Create<UIMissionExchangeSlot>(Constants.kPREFAB_UI_MISSION_EXCHANGE_SLOT, 1);
        if (!pools.HasKey<UIAdShopItemSlot>()) pools.Create<UIAdShopItemSlot>(Constants.kPREFAB_UI_AD_SHOP_SLOT, 1);
        // Cleared first so that initializing the same object again does not list a preset twice,
        // which would make UpdateTab handle it twice.
        m_ListOfPreset.Clear();
        m_ListOfPreset.Add(m_ShopPreset);
        m_ListOfPreset.Add(m_ExchangePreset);
        m_ListOfPreset.Add(m_AdShopPreset);
        InitAdShop();
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.SHOP, 1f);
    }

    /// <summary>
    /// Returns the cells of all three pages, not just the shown one, because a page keeps its cells
    /// after a switch. The base disposal comes last, after the screen's own clean-up.
    /// </summary>
    public override void DisposeObject()
    {
        m_ActiveShop = kSHOP_TYPE.None;
        GameManager.Instance.DisposeObjectList(m_UsingShopSlotList);
        GameManager.Instance.DisposeObjectList(m_UsingExchangeSlotList);
        GameManager.Instance.DisposeObjectList(m_UsingAdShopSlotList);
        DisposeAdShop();
        var gm = GameManager.Instance;
        // The bar is lowered again unless the mail screen is open, in which case its depth is left
        // as it is.
        if (!gm.HasKey<UIMail>()) gm.Notify<UITopBar>(UITopBar.kNOTIFY.HideTopBar);
        // Brings back the track from before the ad shop. The name is empty if no page was ever
        // shown, and then the music is left alone.
        if (!string.IsNullOrEmpty(m_AdShopBeforeBGM)) SoundManager.Instance.CheckPlayBGM(kBUNDLE.BGM, m_AdShopBeforeBGM);
        base.DisposeObject();
    }

    public override void OnEscapeEvent()
    {
        // The reason is dropped before the pop, so a check made after leaving this way no longer
        // matches HintBuy, TabTouch or EndingBooster.
        m_OpenReason = kOPEN_REASON.Unknown;
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIShop>();
    }

    /// <summary>
    /// True only for a kOPEN_REASON equal to the stored one; a value of another enum gives false.
    /// </summary>
    public override bool CheckResult(Enum value) => value is kOPEN_REASON reason && reason == m_OpenReason;

    public void SetOpenReason(kOPEN_REASON reason) => m_OpenReason = reason;

    public override void Notify(Enum value)
    {
        // Notices travel as plain Enum values, so a code belonging to another screen's enum is
        // dropped here.
        if (value is not kNOTIFY code) return;
        switch (code)
        {
            case kNOTIFY.ShowShopPackage: ShowShop(kSHOP_TAB.Package); break;
            case kNOTIFY.ShowShopCostume: ShowShop(kSHOP_TAB.Costume); break;
            case kNOTIFY.ShowShopItem: ShowShop(kSHOP_TAB.Item); break;
            case kNOTIFY.ShowExchange: ShowExchange(kEXCHANGE_TAB.Gift); break;
            case kNOTIFY.ShowAdShop: ShowAdShop(); break;
            case kNOTIFY.UpdateSoldOut:
                // Reaches the item shop's cells even while another page covers them, since they
                // stay in the list.
                foreach (var cell in m_UsingShopSlotList) cell.UpdateSoldOut();
                break;
            case kNOTIFY.UpdatePosition: UpdateReposition(); break;
            case kNOTIFY.ReasonForHintBuy: m_OpenReason = kOPEN_REASON.HintBuy; break;
            case kNOTIFY.ReasonForTabTouch: m_OpenReason = kOPEN_REASON.TabTouch; break;
            case kNOTIFY.ReasonForEndingBooster: m_OpenReason = kOPEN_REASON.EndingBooster; break;
            case kNOTIFY.UpdateAdShopSlot:
                UpdateAdShopSlot();
                // The refilled cells need a layout pass, which works on the active page's grids
                // and scroll views.
                UpdateReposition();
                break;
            case kNOTIFY.UpdateExchangeSlot:
                // Nothing is refilled while the page is hidden; UpdateTab rebuilds the rows from
                // current data when it is next shown.
                if (m_ActiveShop != kSHOP_TYPE.Exchange) break;
                UpdateExchangeSlot();
                UpdateReposition();
                UpdatePieceQty();
                break;
            case kNOTIFY.UpdateShopSlot:
                if (m_ActiveShop == kSHOP_TYPE.Shop) UpdateShopSlot();
                break;
        }
    }

    // ---- switches ----

    private void ShowShop(kSHOP_TAB tab)
    {
        // Both page and tab must match to skip. Coming back from the exchange to the same tab
        // still runs UpdateTab, while a second touch on the lit tab gives no sound and no rebuild.
        if (m_ActiveShop == kSHOP_TYPE.Shop && m_ShopTab == tab) return;
        m_ActiveShop = kSHOP_TYPE.Shop;
        m_ShopTab = tab;
        UpdateTab();
    }

    private void ShowExchange(kEXCHANGE_TAB tab)
    {
        // The same rule as in ShowShop: only a repeat of the page and tab already shown is
        // ignored.
        if (m_ActiveShop == kSHOP_TYPE.Exchange && m_ExchangeTab == tab) return;
        m_ActiveShop = kSHOP_TYPE.Exchange;
        m_ExchangeTab = tab;
        UpdateTab();
    }

    private void ShowAdShop()
    {
        // This page has no tab to compare, so the page alone decides.
        if (m_ActiveShop == kSHOP_TYPE.AdShop) return;
        m_ActiveShop = kSHOP_TYPE.AdShop;
        UpdateTab();
    }

    public void OnTouchShopPackage() => ShowShop(kSHOP_TAB.Package);
    public void OnTouchShopCostume() => ShowShop(kSHOP_TAB.Costume);
    public void OnTouchShopItem() => ShowShop(kSHOP_TAB.Item);
    public void OnTouchExchangeGift() => ShowExchange(kEXCHANGE_TAB.Gift);
    public void OnTouchExchangeCostume() => ShowExchange(kEXCHANGE_TAB.Costume);
    public void OnTouchExchangeItem() => ShowExchange(kEXCHANGE_TAB.Item);
    public void OnTouchAdShop() => ShowAdShop();

    /// <summary>The shop button of the item shop keeps the tab last shown there.</summary>
    public void OnTouchShop() => ShowShop(m_ShopTab);

    /// <summary>The exchange button opens on the tab last shown there.</summary>
    public void OnTouchExchange() => ShowExchange(m_ExchangeTab);

    public void OnTouchViewChance()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UIViewChance>(Constants.kPREFAB_UI_VIEW_CHANCE);
    }

    // ---- the shown page ----

    private ShopPresetData? ActivePreset => m_ActiveShop switch
    {
        kSHOP_TYPE.Shop => m_ShopPreset,
        kSHOP_TYPE.Exchange => m_ExchangePreset,
        kSHOP_TYPE.AdShop => m_AdShopPreset,
        _ => null,
    };

    /// <summary>
    /// Expects m_ActiveShop and the tab field to be set already. The order matters: the other pages
    /// go off, the active one comes on, then its tabs, music and cells follow, with the layout last
    /// because it places the cells just added.
    /// </summary>
    public void UpdateTab()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        if (m_ActiveShop == kSHOP_TYPE.Exchange)
        {
            // Lowers the bar behind the page, so the page's own labels must show the balances and
            // are refreshed right after.
            GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.HideTopBar);
            UpdatePieceQty();
        }
        else GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowTopBar);

        var active = ActivePreset;
        foreach (var preset in m_ListOfPreset)
        {
            // The active page is skipped, so it is not switched off and on again when only its tab
            // changes.
            if (preset == active) continue;
            preset.RootOfParent?.SetActive(false);
            preset.RootOfParentOnTab?.SetActive(false);
            preset.RootOfParentOffTab?.SetActive(true);
            // The ad shop has no tabs to choose between, so its child buttons are left untouched.
            if (preset == m_AdShopPreset) continue;
            // Resets a hidden page's tab buttons to unlit; the index loops below light the right
            // one when the page returns.
            foreach (var on in preset.RootOfChildOnTab) on.SetActive(false);
            foreach (var off in preset.RootOfChildOffTab) off.SetActive(true);
        }
        active?.RootOfParent?.SetActive(true);
        active?.RootOfParentOnTab?.SetActive(true);
        active?.RootOfParentOffTab?.SetActive(false);

        var playing = SoundManager.Instance.GetCurrentBGMName();
        // Must be read before the new track starts. Going from track A to the ad shop stores A;
        // going back, the ad shop's track is playing, so A is kept and becomes the music to play.
        if (playing != kAD_SHOP_BGM) m_AdShopBeforeBGM = playing;
        var music = m_ActiveShop == kSHOP_TYPE.AdShop ? kAD_SHOP_BGM : m_AdShopBeforeBGM;

        if (m_ActiveShop == kSHOP_TYPE.Shop)
        {
            // The list of lit buttons sets the length, and the other two may be shorter. With
            // Costume (1), entry 1 is lit and its body shown, while entries 0 and 2 are unlit and
            // hidden.
            for (var i = 0; i < m_ShopPreset.RootOfChildOnTab.Count; i++)
            {
                var on = i == (int)m_ShopTab;
                m_ShopPreset.RootOfChildOnTab[i].SetActive(on);
                if (i < m_ShopPreset.RootOfChildOffTab.Count) m_ShopPreset.RootOfChildOffTab[i].SetActive(!on);
                if (i < m_ShopPreset.RootOfChild.Count) m_ShopPreset.RootOfChild[i].SetActive(on);
            }
        }
        else if (m_ActiveShop == kSHOP_TYPE.Exchange)
        {
            // Only the buttons change here: all exchange tabs share the first grid, which
            // UpdateExchangeSlot refills with the chosen tab's rows.
            for (var i = 0; i < m_ExchangePreset.RootOfChildOnTab.Count; i++)
            {
                var on = i == (int)m_ExchangeTab;
                m_ExchangePreset.RootOfChildOnTab[i].SetActive(on);
                if (i < m_ExchangePreset.RootOfChildOffTab.Count) m_ExchangePreset.RootOfChildOffTab[i].SetActive(!on);
            }
        }

        SoundManager.Instance.CheckPlayBGM(kBUNDLE.BGM, music);
        if (active != null) foreach (var scroll in active.ScrollViewsOfTab) scroll.ResetPosition();

        // Cells are rebuilt at each switch, so changes made while the page was hidden appear now.
        switch (m_ActiveShop)
        {
            case kSHOP_TYPE.AdShop: UpdateAdShopSlot(); break;
            case kSHOP_TYPE.Exchange:
                UpdateExchangeSlot();
                UpdatePieceQty();
                break;
            case kSHOP_TYPE.Shop: UpdateShopSlot(); break;
        }
        UpdateReposition();
    }

    /// <summary>The item-shop cells of the shown tab, in the tab's order; inactive rows get none.</summary>
    public void UpdateShopSlot()
    {
        GameManager.Instance.DisposeObjectList(m_UsingShopSlotList);
        var grids = m_ShopPreset.GridsOfTab;
        // Each tab has its own grid; if the preset has fewer grids than tabs, the cells hang
        // directly on the screen.
        var parent = (int)m_ShopTab < grids.Count ? grids[(int)m_ShopTab].Transform : CacheTransform;
        // ShopData.kTAB counts one higher than the screen's tab: Package 0 asks for 1 and Item 2
        // asks for 3.
        var rows = TableManager.Instance.GetShopDatas((ShopData.kTAB)((int)m_ShopTab + 1));
        // Special deals are fetched by type rather than by tab and follow the package tab's own
        // rows.
        if (m_ShopTab == kSHOP_TAB.Package) rows.AddRange(TableManager.Instance.GetShopDatas(ShopData.kTYPE.SpecialDeal));
        foreach (var row in rows)
        {
            if (!row.ACTIVE) continue;
            // Packages and costumes share one kind of cell; only the Item tab uses the other.
            UIShopBaseSlot? cell = m_ShopTab == kSHOP_TAB.Item
                ? PoolManager.Instance.Pop<UIShopItemSlot>(parent)
                : PoolManager.Instance.Pop<UIShopPackageSlot>(parent);
            // A pool that yields no cell costs only this row; the rest are still built.
            if (cell == null) continue;
            // A reused cell may already sit somewhere among the grid's children. Moving each to
            // the end in turn makes the child order follow the row order.
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateUI(row);
            m_UsingShopSlotList.Add(cell);
        }
    }

    /// <summary>
    /// Refills the one grid shared by the exchange tabs. Every row the table gives for the tab gets
    /// a cell, with no ACTIVE check here.
    /// </summary>
    public void UpdateExchangeSlot()
    {
        GameManager.Instance.DisposeObjectList(m_UsingExchangeSlotList);
        var parent = m_ExchangePreset.GridsOfTab.Count > 0 ? m_ExchangePreset.GridsOfTab[0].Transform : CacheTransform;
        foreach (var row in TableManager.Instance.GetExchangeDatas(m_ExchangeTab))
        {
            var cell = PoolManager.Instance.Pop<UIMissionExchangeSlot>(parent);
            if (cell == null) continue;
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateUI(row);
            m_UsingExchangeSlotList.Add(cell);
        }
    }

    /// <summary>
    /// Lays out the active page only and does nothing before one is chosen. Grids come before
    /// scroll views, so the scroll position is reset over cells already in place.
    /// </summary>
    public void UpdateReposition()
    {
        var preset = ActivePreset;
        if (preset == null) return;
        foreach (var grid in preset.GridsOfTab) grid.Reposition();
        foreach (var scroll in preset.ScrollViewsOfTab) scroll.ResetPosition();
    }

    /// <summary>The owned pieces, one label per piece item; a piece without a label of its own is skipped.</summary>
    public void UpdatePieceQty()
    {
        foreach (var item in TableManager.Instance.GetItemDatas(ItemData.kTYPE.Goods))
        {
            // Goods without a character code are not pieces and have no label in the header.
            if (item.CHAR_CODE == 0) continue;
            var slot = item.ITEM_CODE - kPIECE_ITEM_BASE;
            // The range check covers goods outside the pieces: code 499 gives -1 and is skipped,
            // code 500 gives 0, and with six labels code 506 gives 6 and is skipped.
            if (slot < 0 || slot >= m_ArrayOfPieceLabel.Length || m_ArrayOfPieceLabel[slot] is not { } label) continue;
            label.Text = DataManager.Instance.GetItemQty(item.ITEM_CODE).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Taken from the first active exchange row; inactive rows before it are passed over. Zero
        // means there is no such row, which blanks the label and hides the icon.
        var coin = ExchangeCoin();
        if (m_LabelOfExchangeCoin != null)
            m_LabelOfExchangeCoin.Text = coin == 0 ? "" : DataManager.Instance.GetItemQty(coin).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_SpriteOfExchangeCoin != null)
        {
            m_SpriteOfExchangeCoin.SceneObject.SetActive(coin != 0);
            if (coin != 0) SpriteManager.Instance.UpdateItem(m_SpriteOfExchangeCoin, coin, false);
        }
    }

    /// <summary>The item the exchange rows are priced in (the first row's), 0 without exchange rows.</summary>
    public static int ExchangeCoin() =>
        TableManager.Instance.GetShopDatas(ShopData.kTYPE.Exchange).Find(r => r.ACTIVE)?.PAYMENT.ITEM_CODE ?? 0;

    /// <summary>The shown item-shop cell lowest on the page (the earlier one on a tie); none without cells.</summary>
    public UIShopBaseSlot? GetBottomSlot()
    {
        UIShopBaseSlot? bottom = null;
        // A smaller Y is lower on the page, and the strict comparison keeps the earlier cell:
        // heights -100, -300, -300 give the second. Positions are local, so they are comparable
        // only under one parent and once the grid has placed the cells.
        foreach (var cell in m_UsingShopSlotList)
            if (bottom == null || cell.CacheTransform.LocalPosition.Y < bottom.CacheTransform.LocalPosition.Y) bottom = cell;
        return bottom;
    }
}
