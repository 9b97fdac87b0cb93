/*
 * Runs the wardrobe page. m_CharacterIndex, m_ClosetType and m_ClosetData hold the lead, the
 * listed kind and the chosen item, and the Update methods redraw from them and from DataManager. A
 * tab change leads to UpdateCharacter, a touched cell to OnSlotSelected, which previews the item
 * without saving it; buying and dressing send requests and redraw in their callbacks.
 * Initialization subscribes to the tab and to the navigation bar's static events, which slide the
 * lead in and out, and Unsubscribe must undo this when the page goes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The wardrobe page of the lobby's strip: a lead picked on the tabs stands large; the closet lists the lead's
/// costumes or accessories; a touched item is previewed, bought with one touch, worn, and the lead can be made
/// the one who greets the player in the lobby.
/// </summary>
public partial class UIWardrobe : UILobbyPage
{
    /// <summary>
    /// The values 2 to 5 are character codes: Notify casts them straight into SelectTab, so
    /// renumbering them would select another lead.
    /// </summary>
    public enum kNOTIFY { UpdateCostumeSlot = 0, UpdateCharacter2 = 2, UpdateCharacter3 = 3, UpdateCharacter4 = 4, UpdateCharacter5 = 5 }

    /// <summary>
    /// Maps a lead's code to the closet index of the everyday costume, such as 4201 for lead 2. The
    /// player's record stands at 0 for it, so dressing and IsWorn translate between the two.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, int> kDICTIONARY_DEFAULT_COSTUME = new Dictionary<int, int>
    {
        [1] = 4101, [2] = 4201, [3] = 4301, [4] = 4401, [5] = 4501,
    };

    public const int kSTRING_LOBBY_EQUIP_TOAST = 1154, kSTRING_GET_CHARACTER_FAVOR = 1156, kSTRING_GET_FAVOR_ALL = 1159;
    public const int kSTRING_LOBBY_CHANGE_MAIN = 1171, kSTRING_LOBBY_CHANGE = 1172, kSTRING_CANCEL = 999;
    public const float kTWEEN_ALPHA_TRANSPARENT = 0, kTWEEN_ALPHA_OPAQUE = 1, kTWEEN_LERP_MAX = 1;

    public Transform? m_RootOfCharacterTab, m_RootOfCharacterSlot;
    public ScrollView? m_ScrollView;
    public Grid? m_Grid;
    public SceneObject? m_RootOfCostumeDesc, m_RootOfCostumeButton;
    public Label? m_LabelOfCostumeName;
    public Label? m_LabelOfCostumeDesc;
    public SceneObject? m_RootOfFavor;
    public Label? m_LabelOfFavorName, m_LabelOfFavorDesc;
    public SceneObject? m_RootOfPayButton;
    public Label? m_LabelOfPrice;
    public Sprite? m_SpriteOfPrice;
    public SceneObject? m_RootOfPayDisable, m_RootOfDressButton, m_RootOfDressedButton;
    public SceneObject? m_RootOfLobbyAble, m_RootOfLobbyDisable;
    public SceneObject? m_RootOfCostumeTab, m_RootOfCostumeEnable, m_RootOfAccessoryEnable;

    public List<UIWardrobeSlot> m_ListOfWardrobeSlot = new();
    public UICharacterSlot? m_CharacterSlot;
    public UIWardrobeTab? m_WardrobeTab;
    public int m_CharacterIndex;
    /// <summary>
    /// The price row of m_ClosetData, looked up only when that item is not owned; it is meaningful
    /// only while the pay button is showing.
    /// </summary>
    public ShopData? m_ShopData;
    public ClosetData? m_ClosetData;
    public ItemData.kTYPE m_ClosetType = ItemData.kTYPE.Costume;

    public Transform? m_CharacterTweenRoot;
    /// <summary>
    /// Fast at first, slow at the end: half the time gives 1 - 0.5 * 0.5 = 0.75 of the way.
    /// </summary>
    public Func<float, float> m_CharacterTweenCurve = t => 1f - (1f - t) * (1f - t);
    public float m_CharacterTweenTime = 0.35f;
    /// <summary>
    /// Where the lead rests while the page is left, 420 units to the left of its place.
    /// </summary>
    public Vector3 m_CharacterTweenEndPointOffset = new(-420, 0, 0);
    public TweenPosModular? m_CharacterTweenModule;
    public Coroutine? m_CharacterTweenRoutine;

    /// <summary>
    /// Puts the page into its first state. The order matters: the tab's event is subscribed before
    /// the first selection, and the tween module is made before the closing call that uses it.
    /// </summary>
    public override void Initialization()
    {
        base.Initialization();
        // Without user data the page falls back to lead 2.
        m_CharacterIndex = DataManager.Instance.UserData?.LOBBY_CHARACTER_INDEX ?? 2;
        if (m_CharacterSlot != null)
        {
            m_CharacterSlot.InitializeRevertDirection();
            m_CharacterSlot.UpdateCharacterData(null);
            m_CharacterSlot.UpdateCostume();
            m_CharacterSlot.UpdateFaceTexture();
            m_CharacterSlot.CacheGameObject.SetActive(true);
        }
        m_WardrobeTab?.Show();
        m_ClosetType = ItemData.kTYPE.Costume;
        UpdateClosetSlot();
        UpdateApplyLobby(m_CharacterIndex);
        // Subscribed before SelectTab, so a change raised by that first selection reaches
        // UpdateCharacter.
        if (m_WardrobeTab != null) m_WardrobeTab.CharacterChangedEvent += UpdateCharacter;
        SelectTab(m_CharacterIndex);
        UILobbyNav.OnStartStateChange += OnStartStateChange;
        UILobbyNav.OnEndStateChange += OnEndStateChange;
        if (m_CharacterTweenRoot != null)
            m_CharacterTweenModule = new TweenPosModular(m_CharacterTweenRoot, Vector3.Zero, m_CharacterTweenEndPointOffset);
        // Acts as if the page had just been left, so the lead begins moved aside and transparent
        // and can slide in on the first visit.
        OnStartStateChange(UILobbyNav.kSTATE.Wardrobe, UILobbyNav.kSTATE.Lobby);
    }

    /// <summary>The everyday look of a lead is always at hand: it is what an empty costume slot shows.</summary>
    public static bool IsDefault(ClosetData row) =>
        kDICTIONARY_DEFAULT_COSTUME.TryGetValue(row.CHAR_CODE, out var basic) && basic == row.INDEX;

    /// <summary>
    /// The everyday costume counts as owned without an inventory entry, so it is not sent down the
    /// price path.
    /// </summary>
    public static bool IsOwned(ClosetData row) =>
        IsDefault(row) || DataManager.Instance.HasItemQty(row.INDEX, 1, false, UIShop.kNOTIFY.ShowShopPackage);

    /// <summary>
    /// The everyday costume is worn in two cases: when it is recorded itself, or when no costume
    /// is. For lead 3, 4301 counts as worn with COSTUME 0 and also with no record, since the
    /// pattern matches null too.
    /// </summary>
    public static bool IsWorn(ClosetData row)
    {
        if (DataManager.Instance.IsWearingCostume(row.CHAR_CODE, row.INDEX)) return true;
        return IsDefault(row) && DataManager.Instance.GetCostumeCharacterData(row.CHAR_CODE) is not { COSTUME: not 0 };
    }

    public void UpdateUI()
    {
        UpdateClosetSlot();
        UpdateApplyLobby(m_CharacterIndex);
    }

    private void SelectTab(int character) => m_WardrobeTab?.Select(character);

    // ---- character ----

    public void UpdateCharacter(int character)
    {
        // Set with the closet kind before anything is redrawn, because UpdateClosetSlot filters
        // its rows by both. A change of lead therefore returns to the costume list.
        m_CharacterIndex = character;
        m_ClosetType = ItemData.kTYPE.Costume;
        var worn = DataManager.Instance.GetCostumeCharacterData(character);
        NotifyToLobby(worn?.COSTUME ?? 0);
        UpdateClosetSlot();
        UpdateApplyLobby(character);
        m_ScrollView?.ResetPosition();
        // Drawn after the rebuild, so the saved look replaces any preview shown meanwhile.
        ShowPortrait(character, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
        var wearsDefault = worn is not { COSTUME: not 0 } ||
                           (kDICTIONARY_DEFAULT_COSTUME.TryGetValue(character, out var basic) && DataManager.Instance.IsWearingCostume(character, basic));
        // The card is hidden when the lead wears the everyday look, or when the held item is
        // missing or belongs to another lead; otherwise it would describe the wrong lead's item.
        if (wearsDefault || m_ClosetData == null || m_ClosetData.CHAR_CODE != character) m_RootOfCostumeDesc?.SetActive(false);
    }

    /// <summary>
    /// Changes only the picture; nothing is saved or sent. Callers pass 0 for a costume or
    /// accessory that is not recorded.
    /// </summary>
    private void ShowPortrait(int character, int costume, int acc)
    {
        if (m_CharacterSlot == null) return;
        m_CharacterSlot.UpdateCharacterData(new VNCharacterData { CODE = character });
        m_CharacterSlot.UpdateCostume(character, costume, acc);
        m_CharacterSlot.UpdateFaceTexture();
    }

    // ---- closet ----

    public void UpdateClosetSlot()
    {
        m_RootOfCostumeEnable?.SetActive(m_ClosetType == ItemData.kTYPE.Costume);
        m_RootOfAccessoryEnable?.SetActive(m_ClosetType == ItemData.kTYPE.Object);
        // The list is rebuilt whole: the old cells are disposed and forgotten first, or they would
        // stand in the grid beside the new ones.
        foreach (var s in m_ListOfWardrobeSlot) s.DisposeObject();
        m_ListOfWardrobeSlot.Clear();
        if (m_Grid == null) return;
        foreach (var row in TableManager.Instance.GetClosetDatas())
        {
            if (row.CHAR_CODE != m_CharacterIndex) continue;
            var item = TableManager.Instance.GetItemData(row.INDEX);
            if (item == null)
            {
                WDebug.LogWarning($"wardrobe: closet row {row.INDEX} has no item row; left out");
                continue;
            }
            if (item.ITEM_TYPE != m_ClosetType) continue;
            // An owned item needs no price, so it is listed even without a shop row; an item that
            // can be neither worn nor bought is left out.
            if (!IsOwned(row) && TableManager.Instance.GetShopData(row.INDEX) == null)
            {
                WDebug.LogWarning($"wardrobe: closet item {row.INDEX} is not owned and has no price row; left out");
                continue;
            }
            var slot = UIWardrobeSlot.Build(m_Grid.SceneObject);
            // Subscribed before UpdateData, so a selection the cell raises while taking its row is
            // already heard.
            slot.CostumeChangedEvent += OnSlotSelected;
            m_ListOfWardrobeSlot.Add(slot);
            slot.UpdateData(row);
        }
        // Done once, after the last cell is in place.
        m_Grid.Reposition();
    }

    /// <summary>One closet cell selected: the others let go, the item is described and previewed.</summary>
    private void OnSlotSelected(UIWardrobeSlot selected)
    {
        foreach (var s in m_ListOfWardrobeSlot)
            if (s != selected) s.SetToggle(false);
        UpdateCostumeDescription(selected.m_Data);
    }

    /// <summary>
    /// Describes and previews one item, or returns the page to its nothing-chosen state when row is
    /// null.
    /// </summary>
    public void UpdateCostumeDescription(ClosetData? row)
    {
        if (row == null)
        {
            // Nothing chosen: no price of an earlier item may stay under the dress button, nor its item be dressed.
            m_ClosetData = null;
            m_RootOfPayButton?.SetActive(false);
            m_RootOfPayDisable?.SetActive(false);
            m_RootOfCostumeButton?.SetActive(true);
            m_RootOfDressedButton?.SetActive(false);
            // The dress button stays visible as a resting look; with m_ClosetData null,
            // OnTouchDress returns without a request.
            m_RootOfDressButton?.SetActive(true);
            m_RootOfCostumeDesc?.SetActive(false);
            return;
        }
        // Stored before UpdateCostumeButton is called at the end, since that method reads the
        // field rather than the row.
        m_ClosetData = row;
        NotifyToLobby(row.INDEX);
        var worn = DataManager.Instance.GetCostumeCharacterData(row.CHAR_CODE);
        // Only the part being tried on is replaced: an accessory is shown over the worn costume, a
        // costume together with the worn accessory. The listed kind decides which, as the cells
        // were filtered by it.
        if (m_ClosetType == ItemData.kTYPE.Object) ShowPortrait(row.CHAR_CODE, worn?.COSTUME ?? 0, row.INDEX);
        else ShowPortrait(row.CHAR_CODE, row.INDEX, worn?.ACC ?? 0);
        var title = TextManager.Instance.GetBundleText(row.TITLE_STRING_INDEX);
        // The two titles occupy the same spot, so each branch shows one and hides the other. A row
        // with a reward also says whose favour grows: everyone's for the player's code, otherwise
        // the named lead's.
        if (row.REWARD <= 0)
        {
            if (m_LabelOfCostumeName != null) m_LabelOfCostumeName.Text = title;
            m_LabelOfCostumeName?.SceneObject.SetActive(true);
            m_RootOfFavor?.SetActive(false);
        }
        else
        {
            if (m_LabelOfFavorName != null) m_LabelOfFavorName.Text = title;
            m_RootOfFavor?.SetActive(true);
            m_LabelOfCostumeName?.SceneObject.SetActive(false);
            if (m_LabelOfFavorDesc != null)
                m_LabelOfFavorDesc.Text = row.CHAR_CODE == (int)kCHARACTER.Player
                    ? TextManager.Instance.GetBundleText(kSTRING_GET_FAVOR_ALL)
                    : string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_GET_CHARACTER_FAVOR), TextManager.Instance.GetBundleText(row.CHAR_CODE));
        }
        if (m_LabelOfCostumeDesc != null) m_LabelOfCostumeDesc.Text = TextManager.Instance.GetBundleText(row.DESC_STRING_INDEX);
        m_RootOfCostumeDesc?.SetActive(true);
        m_RootOfCostumeButton?.SetActive(true);
        UpdateCostumeButton();
    }

    /// <summary>
    /// Hides all four buttons, then shows at most one: Dressed or Dress for an owned item, Pay when
    /// a price row exists, the locked look when none does. With no item chosen all stay hidden.
    /// </summary>
    public void UpdateCostumeButton()
    {
        m_RootOfPayButton?.SetActive(false);
        m_RootOfPayDisable?.SetActive(false);
        m_RootOfDressButton?.SetActive(false);
        m_RootOfDressedButton?.SetActive(false);
        if (m_ClosetData == null) return;
        if (IsOwned(m_ClosetData))
        {
            var wearing = IsWorn(m_ClosetData);
            m_RootOfDressedButton?.SetActive(wearing);
            m_RootOfDressButton?.SetActive(!wearing);
            return;
        }
        m_ShopData = TableManager.Instance.GetShopData(m_ClosetData.INDEX);
        if (m_ShopData == null)
        {
            m_RootOfPayDisable?.SetActive(true);
            return;
        }
        m_RootOfPayButton?.SetActive(true);
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = m_ShopData.PAYMENT.QTY.ToString(CultureInfo.InvariantCulture);
        if (m_SpriteOfPrice != null) SpriteManager.Instance.UpdateItem(m_SpriteOfPrice, m_ShopData.PAYMENT.ITEM_CODE, false, 40);
    }

    /// <summary>
    /// The index is written before the notice goes out, so it is in place when the lobby handles
    /// it. Without a lobby nothing happens.
    /// </summary>
    private static void NotifyToLobby(int closetIndex)
    {
        if (GameManager.Instance.GetObject<UILobby>() is not { } lobby) return;
        lobby.WardrobeCostumeIndex = closetIndex;
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateWardrobeBG);
    }

    public void OnTouchCostumeTab() => SwitchCloset(ItemData.kTYPE.Costume);

    public void OnTouchAccessoryTab() => SwitchCloset(ItemData.kTYPE.Object);

    private void SwitchCloset(ItemData.kTYPE type)
    {
        // Touching the kind already listed does nothing, so a running preview is kept.
        if (m_ClosetType == type) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var worn = DataManager.Instance.GetCostumeCharacterData(m_CharacterIndex);
        // Drops the unsaved preview: portrait and lobby background go back to what the lead wears
        // before the other list is built.
        ShowPortrait(m_CharacterIndex, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
        NotifyToLobby(worn?.COSTUME ?? 0);
        m_ClosetType = type;
        UpdateClosetSlot();
        // When no new cell is active, the description is cleared, so an item from the other list
        // cannot remain chosen and be dressed or bought.
        if (!m_ListOfWardrobeSlot.Exists(s => s.IsActive)) UpdateCostumeDescription(null);
    }

    // ---- buying and dressing ----

    public void OnTouchPay()
    {
        // Copied because the selection can change before the server answers; the callbacks then
        // still deal with the item that was paid for.
        var shop = m_ShopData;
        var closet = m_ClosetData;
        if (shop == null || closet == null || shop.PAYMENT.ITEM_CODE == 0) return;
        // A balance that is too small ends here, before the sound and the request.
        if (!DataManager.Instance.HasItemQty(shop.PAYMENT.ITEM_CODE, shop.PAYMENT.QTY, true, UIShop.kNOTIFY.ShowShopPackage)) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        NetworkManager.Instance.ReqPurchase(shop.INDEX, () =>
        {
            EventManager.Instance.PurchaseAppEvent(shop);
            // The shop row's first reward is what gets worn; the closet index serves only when the
            // row lists no reward. The equip request waits for the purchase callback, as the item
            // must be owned first.
            var bought = shop.REWARD.Count > 0 ? shop.REWARD[0].ITEM_CODE : closet.INDEX;
            NetworkManager.Instance.ReqCostumeEquip(closet.CHAR_CODE, bought, () =>
            {
                UpdateClosetSlot();
                UpdateCostumeButton();
            });
        });
    }

    public void OnTouchDress()
    {
        if (m_ClosetData == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // The everyday costume is sent as 0, any other item as its own index: for lead 2, 4201
        // becomes 0, which IsWorn reads back as the everyday look.
        NetworkManager.Instance.ReqCostumeEquip(m_CharacterIndex, IsDefault(m_ClosetData) ? 0 : m_ClosetData.INDEX, () =>
        {
            UpdateClosetSlot();
            UpdateCostumeButton();
        });
    }

    public void OnTouchDressed()
    {
        if (m_ClosetData == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Sends the same request as OnTouchDress, but ends with UpdateCharacter, which returns to
        // the costume list and redraws the lead as saved.
        NetworkManager.Instance.ReqCostumeEquip(m_CharacterIndex, IsDefault(m_ClosetData) ? 0 : m_ClosetData.INDEX, () =>
        {
            foreach (var s in m_ListOfWardrobeSlot) s.UpdateSlotState();
            UpdateCostumeButton();
            UpdateCharacter(m_CharacterIndex);
        });
    }

    // ---- the lobby character ----

    public void OnTouchEvent()
    {
        var user = DataManager.Instance.UserData;
        if (user == null) return;
        // Copied for the popup, whose answer may come after another tab was picked; the request
        // then still names the lead that was touched.
        var character = m_CharacterIndex;
        // With no illustration in the lobby the lead is set at once, unless already the greeter.
        // With one, the player is asked first, because accepting also removes the illustration.
        if (user.LOBBY_ILLUST == 0)
        {
            if (user.LOBBY_CHARACTER_INDEX == character) return;
            NetworkManager.Instance.ReqLobbyCharacterEquip(character, () =>
            {
                OnLobbyCharacterEquipped();
                UpdateApplyLobby(m_CharacterIndex);
            });
            return;
        }
        if (TableManager.Instance.GetGalleryDataList(user.LOBBY_ILLUST) == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UIPopUp>(p =>
        {
            p.MainBundleText(kSTRING_LOBBY_CHANGE_MAIN);
            p.LeftButtonLocalSetting(kSTRING_CANCEL, 0, null);
            p.RightButtonBundleSetting(kSTRING_LOBBY_CHANGE, 1, () =>
            {
                // Two requests go out: one sets the lead, the other clears the illustration with
                // 0. The background and this button are refreshed in the second one's callback.
                NetworkManager.Instance.ReqLobbyCharacterEquip(character, OnLobbyCharacterEquipped);
                NetworkManager.Instance.ReqLobbyIllust(0, () =>
                {
                    GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateLobbyBG);
                    UpdateApplyLobby(m_CharacterIndex);
                });
            });
            p.DisposeEventSetting(() => SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f));
        }, Constants.kPREFAB_UI_POPUP);
    }

    private static void OnLobbyCharacterEquipped()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_LOBBY_EQUIP_TOAST, null, 0f, false);
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateCharacter);
    }

    public void UpdateApplyLobby(int character)
    {
        var user = DataManager.Instance.UserData;
        // Off only when no illustration is set and this lead already greets. With lead 3 greeting
        // and an illustration up, it stays on, so the player can swap the illustration for the
        // lead.
        var able = user == null || user.LOBBY_ILLUST != 0 || user.LOBBY_CHARACTER_INDEX != character;
        m_RootOfLobbyAble?.SetActive(able);
        m_RootOfLobbyDisable?.SetActive(!able);
    }

    // ---- the page sliding in and out ----

    public void OnStartStateChange(UILobbyNav.kSTATE from, UILobbyNav.kSTATE to)
    {
        // Moves between two other pages do not concern the lead.
        if (from != UILobbyNav.kSTATE.Wardrobe && to != UILobbyNav.kSTATE.Wardrobe) return;
        // A slide still running is stopped first, or two coroutines would pull the position and
        // alpha in opposite directions.
        if (m_CharacterTweenRoutine != null) StopCoroutine(m_CharacterTweenRoutine);
        m_CharacterTweenRoutine = null;
        var entering = to == UILobbyNav.kSTATE.Wardrobe;
        if (entering)
        {
            m_RootOfCostumeTab?.SetActive(true);
            var lobbyCharacter = DataManager.Instance.UserData?.LOBBY_CHARACTER_INDEX ?? m_CharacterIndex;
            // Each visit opens on the lead who greets in the lobby, not on the tab last looked at.
            SelectTab(lobbyCharacter);
            UpdateApplyLobby(lobbyCharacter);
        }
        // A coroutine cannot start on an inactive object, and without the module there is nothing
        // to slide, so the end state is set at once.
        if (!CacheGameObject.ActiveInHierarchy || m_CharacterTweenModule == null)
        {
            FinishTween(entering);
            return;
        }
        m_CharacterTweenRoutine = StartCoroutine(TweenCharacter(entering));
    }

    /// <summary>
    /// Moves and fades the lead over m_CharacterTweenTime seconds, one step per frame, then lets
    /// FinishTween set the exact end values.
    /// </summary>
    private IEnumerator TweenCharacter(bool entering)
    {
        var target = entering ? kTWEEN_ALPHA_OPAQUE : kTWEEN_ALPHA_TRANSPARENT;
        var type = entering ? TweenPosModular.kTWEEN_TYPE.ToBeginPoint : TweenPosModular.kTWEEN_TYPE.ToEndPoint;
        var t = 0f;
        var first = true;
        while (true)
        {
            // The first pass adds no time, so the slide begins at its very start instead of one
            // frame in.
            if (!first) t += Time.DeltaTime;
            first = false;
            // Tested before the division below, so a duration of 0 ends here and is not divided
            // by.
            if (t >= m_CharacterTweenTime) break;
            var r = m_CharacterTweenCurve(t / m_CharacterTweenTime);
            m_CharacterTweenModule!.Lerp(type, r);
            if (m_CharacterSlot != null)
            {
                var a = m_CharacterSlot.Alpha;
                // Starts from the current alpha each frame, not from a saved one, so the fade runs
                // ahead of the slide: from 1 towards 0, two steps at 0.5 give 0.5, then 0.25.
                m_CharacterSlot.Alpha = a + Math.Clamp(r, 0, 1) * (target - a);
            }
            yield return null;
        }
        FinishTween(entering);
        // Forgets the finished routine, so the next state change has nothing to stop.
        m_CharacterTweenRoutine = null;
    }

    /// <summary>
    /// Sets the end state without any steps: in place and opaque when entering, moved aside and
    /// transparent when leaving. Without the module only the alpha is set.
    /// </summary>
    private void FinishTween(bool entering)
    {
        if (m_CharacterSlot != null) m_CharacterSlot.Alpha = entering ? kTWEEN_ALPHA_OPAQUE : kTWEEN_ALPHA_TRANSPARENT;
        m_CharacterTweenModule?.Lerp(entering ? TweenPosModular.kTWEEN_TYPE.ToBeginPoint : TweenPosModular.kTWEEN_TYPE.ToEndPoint, kTWEEN_LERP_MAX);
    }

    public void OnEndStateChange(UILobbyNav.kSTATE from, UILobbyNav.kSTATE to)
    {
        // Works only once the page has been left, when the slide no longer needs the picture: the
        // lead is cleared, the kind switch hidden and the list rebuilt.
        if (from != UILobbyNav.kSTATE.Wardrobe) return;
        if (m_CharacterSlot != null)
        {
            m_CharacterSlot.UpdateCharacterData(null);
            m_CharacterSlot.UpdateCostume();
            m_CharacterSlot.UpdateFaceTexture();
        }
        m_RootOfCostumeTab?.SetActive(false);
        UpdateClosetSlot();
        UpdateApplyLobby(m_CharacterIndex);
    }

    public override void Notify(Enum value)
    {
        switch (value)
        {
            // The buttons are refreshed along with the cells, because a change of ownership or
            // dress alters both.
            case kNOTIFY.UpdateCostumeSlot: UpdateClosetSlot(); UpdateCostumeButton(); break;
            case kNOTIFY.UpdateCharacter2 or kNOTIFY.UpdateCharacter3 or kNOTIFY.UpdateCharacter4 or kNOTIFY.UpdateCharacter5:
                // The lead comes first: UpdateCharacter resets the list to costumes, so the
                // accessory list has to be opened after it.
                SelectTab((int)(kNOTIFY)value);
                OnTouchAccessoryTab();
                break;
        }
    }

    public override void DisposeObject()
    {
        // The cells are disposed and the chosen item dropped before the base class takes the page
        // down.
        foreach (var s in m_ListOfWardrobeSlot) s.DisposeObject();
        m_ListOfWardrobeSlot.Clear();
        m_ShopData = null;
        m_ClosetData = null;
        Unsubscribe();
        base.DisposeObject();
    }

    /// <summary>
    /// Called from both DisposeObject and OnDestroy; removing a handler that is already gone does
    /// nothing. The navigation events are static, so a page left subscribed would be kept in memory
    /// and still be called after its objects were destroyed.
    /// </summary>
    private void Unsubscribe()
    {
        if (m_WardrobeTab != null) m_WardrobeTab.CharacterChangedEvent -= UpdateCharacter;
        UILobbyNav.OnStartStateChange -= OnStartStateChange;
        UILobbyNav.OnEndStateChange -= OnEndStateChange;
    }

    // A page destroyed with its lobby stops listening to the navigation bar.
    protected override void OnDestroy() => Unsubscribe();
}
