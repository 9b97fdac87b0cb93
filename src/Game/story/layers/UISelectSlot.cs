/*
 * Shows one story choice as a button and carries out a tap on it. UpdateUI stores the choice in
 * m_Data, GetSlotType derives its kind from prices, conditions and ownership, and UpdateSlotType
 * switches the marks to match. OnTouch derives the kind again and runs that kind's step, which may
 * wait for a purchase, an ad or a popup; a completed step goes through FinishSelect, then
 * ObtainReward if there are rewards, and ends in MoveToSelect. UISelect.IsBusy locks taps while a
 * request runs, and DisposeObject resets the button before it returns to the pool.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One button of a choice group: its kind, its look for that kind, and what a tap on it does.</summary>
public abstract class UIBaseSelectSlot : WObject
{
    public Label? m_LabelOfText;
    public SceneObject? m_RootOfPay;
    public Sprite? m_SpriteOfPayIcon;
    public Label? m_LabelOfPay;
    /// <summary>
    /// Null while the button shows no choice. Pooled buttons are reused, so several late replies
    /// compare this with the choice they started from before acting.
    /// </summary>
    public VNSelectData? m_Data;

    public abstract void UpdateUI(VNSelectData data);

    /// <summary>
    /// With the data gone, a tap returns at once and a late reply no longer matches its choice.
    /// </summary>
    public override void DisposeObject() => m_Data = null;
}

public partial class UISelectSlot : UIBaseSelectSlot
{
    /// <summary>
    /// GetSlotType returns Unknown without data and does not return Exit; that look comes only from
    /// passing it to UpdateSlotType directly.
    /// </summary>
    public enum kSLOT_TYPE { Unknown = 0, Normal = 1, Purchased = 2, NeedPurchase = 3, NeedAd = 4, NeedObject = 5, PurcaseObject = 6, Costume = 7, Exit = 8 }

    public const float kASPECT_COSTUME_SPRITE = 1.320513f;
    public const int kINDEX_IF_FAVOR = 0;
    public const string kFORMAT_STRIKEOUT = "[s]{0}[/s]";
    public const string kSPRITE_BRANCH_EPISODE = "branch_episode";
    public const string kSPRITE_BRANCH_ENDING = "branch_ending";
    public const string kSPRITE_BRANCH_ENDING_HAPPY = "branch_ending_happy";
    public const string kPAY_GEM_NAME = "200";
    public const string kPAY_GEM_BG_NAME = "bt_gold";

    public Sprite? m_DefaultSlotWidget;
    public Panel? m_Panel;
    public SceneObject? m_RootOfPaid, m_RootOfComplete, m_RootOfExit, m_RootOfAd, m_RootOfCostume;
    public SceneObject? m_RootOfCostumeStateIcon;
    public Sprite? m_SpriteOfCostumeStateIcon;
    public int m_SizeOfCostumeStateIcon = 30;
    public Sprite? m_SpriteOfCostume;
    public SceneObject? m_RootOfHintIncrease;
    public Sprite? m_SpriteOfHintFaceIncrease, m_SpriteOfHintBGIncrease;
    /// <summary>
    /// Filled with the first reward's ITEM_CODE, so code 12 asks for the sprite LOVE_UP_12.
    /// </summary>
    public string m_FormatOfHintFaceIncrease = "LOVE_UP_{0}";
    public string m_NameOfBGHintIncreasPay = "bt_gold", m_NameOfBGHintIncreasNormal = "bt_white";
    public SceneObject? m_RootOfBranch;
    public Sprite? m_SpriteOfBranch;
    public Label? m_LabelOfBranch;
    public Sprite? m_SpriteOfPayBG;
    public SceneObject? m_RootOfPriceNormal, m_RootOfPriceSale;
    public Label? m_LabelOfPriceSaleBefore, m_LabelOfPriceSaleAfter;
    public ButtonMotion? m_ButtonMotion;
    public LabelStyle m_LabelStyleOfDefault = new(), m_LabelStyleOfPay = new(), m_LabelStyleOfAd = new(),
        m_LabelStyleOfCostume = new(), m_LabelStyleOfExit = new(), m_LabelStyleOfComplete = new();
    /// <summary>
    /// While set, it replaces the whole kind-based handling of a tap. It lasts until the next
    /// UpdateSpecialUI or DisposeObject; UpdateUI leaves it as it is.
    /// </summary>
    public Action? m_SpecialTouchCallback;
    /// <summary>Just above the choice layer's own panel: panel depths order the whole screen.</summary>
    public int m_DefaultDepth = UISelect.kPANEL_DEPTH + 1;

    // ---- the kind and the price ----

    /// <summary>The condition that makes a choice a costume choice; none for other choices.</summary>
    public static VNIfData? CostumeCondition(VNSelectData data) => data.IF.Find(i => i.NEED_TYPE == 2);

    /// <summary>
    /// The first matching test wins, so their order is the rule. A costume or object price comes
    /// first, then a costume condition, then an earlier purchase, which must precede the ad and
    /// price tests or a paid choice would ask again.
    /// </summary>
    public static kSLOT_TYPE GetSlotType(VNSelectData data)
    {
        var pay = data.PAY.NEED_INDEX;
        // The two item types form one pattern, so the zero check guards both. An owned item gives
        // PurcaseObject, a lacking one NeedObject.
        if (pay != 0 && TableManager.Instance.GetItemType(pay) is ItemData.kTYPE.Costume or ItemData.kTYPE.Object)
            return DataManager.Instance.HasItemQty(pay, 1, false, UIShop.kNOTIFY.ShowShopPackage) ? kSLOT_TYPE.PurcaseObject : kSLOT_TYPE.NeedObject;
        if (CostumeCondition(data) != null) return kSLOT_TYPE.Costume;
        if (DataManager.Instance.IsPurchaseSelect(data.SELECT_INDEX)) return kSLOT_TYPE.Purchased;
        if (data.AD) return kSLOT_TYPE.NeedAd;
        // Either value alone makes it a paid choice: index 0 with quantity 5 still gives
        // NeedPurchase.
        if (pay != 0 || data.PAY.NEED_QTY != 0) return kSLOT_TYPE.NeedPurchase;
        return kSLOT_TYPE.Normal;
    }

    public kSLOT_TYPE GetSlotType() => m_Data == null ? kSLOT_TYPE.Unknown : GetSlotType(m_Data);

    /// <summary>The running event sale on choices, if any.</summary>
    public static EventSaleData? GetSale() => DataManager.Instance.GetValidEventSaleData(EventSaleData.kTARGET.SELECT);

    /// <summary>What the choice costs now: the label, the check and the server's charge all use this.</summary>
    public static int GetPrice(VNSelectData data)
    {
        // Looked up on each call, so the result follows the sale running at that moment. Without a
        // sale the quantity is returned unchanged.
        var sale = GetSale();
        return sale == null ? data.PAY.NEED_QTY : UtilManagerExtension.CalculateDiscount(data.PAY.NEED_QTY, sale.SALE_VALUE);
    }

    // ---- look ----

    public override void UpdateUI(VNSelectData data)
    {
        // Must be set first, because UpdateSlotType reads the kind from it and returns early when
        // it is null.
        m_Data = data;
        Show();
        UpdateSlotType();
        if (m_LabelOfText != null) m_LabelOfText.Text = StoryManager.Instance.GetText(data.BUTTON_INDEX);
        Name = "Select_" + data.SELECT_INDEX.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// For a button whose text and tap action come from the caller instead of the story table. The
    /// kind marks still follow the data, and a depth of 0 keeps the panel's present depth.
    /// </summary>
    public void UpdateSpecialUI(VNSelectData data, string text, Action? callback, int depth)
    {
        m_Data = data;
        Show();
        UpdateSlotType();
        if (m_LabelOfText != null) m_LabelOfText.Text = text;
        m_SpecialTouchCallback = callback;
        if (depth != 0 && m_Panel != null) m_Panel.Depth = depth;
    }

    /// <summary>
    /// Derives the kind afresh, which is how a button changes its look after a purchase or after
    /// the object popup closes.
    /// </summary>
    public void UpdateSlotType() => UpdateSlotType(GetSlotType());

    /// <summary>
    /// Hides the kind marks, shows the one that fits, then styles and places the text. Purely
    /// visual: a kind passed in here does not alter what OnTouch does.
    /// </summary>
    public void UpdateSlotType(kSLOT_TYPE type)
    {
        if (m_Data == null) return;
        // A reused button, or one whose kind has changed, may still show its former mark, so all
        // five are cleared before one is chosen.
        m_RootOfPay?.SetActive(false);
        m_RootOfPaid?.SetActive(false);
        m_RootOfExit?.SetActive(false);
        m_RootOfCostume?.SetActive(false);
        m_RootOfAd?.SetActive(false);
        var style = m_LabelStyleOfDefault;
        switch (type)
        {
            case kSLOT_TYPE.Purchased:
                style = m_LabelStyleOfPay;
                m_RootOfPaid?.SetActive(true);
                break;
            case kSLOT_TYPE.NeedPurchase:
                style = m_LabelStyleOfPay;
                DressPrice();
                break;
            case kSLOT_TYPE.NeedAd:
                style = m_LabelStyleOfAd;
                m_RootOfAd?.SetActive(true);
                break;
            case kSLOT_TYPE.Costume:
                style = m_LabelStyleOfCostume;
                DressItem(CostumeCondition(m_Data)?.NEED_INDEX ?? 0, true);
                break;
            case kSLOT_TYPE.NeedObject:
            case kSLOT_TYPE.PurcaseObject:
                style = m_LabelStyleOfCostume;
                // A closet entry for the item decides between the wide wardrobe picture and the
                // square object picture.
                DressItem(m_Data.PAY.NEED_INDEX, TableManager.Instance.GetClosetData(m_Data.PAY.NEED_INDEX) != null);
                break;
            case kSLOT_TYPE.Exit:
                style = m_LabelStyleOfExit;
                m_RootOfExit?.SetActive(true);
                break;
        }
        if (m_LabelOfText != null)
        {
            style.ApplyStyle(m_LabelOfText);
            // A mark at the right end takes its room from the text.
            var marked = type is not (kSLOT_TYPE.Normal or kSLOT_TYPE.Exit);
            // With a mark the text spans 396 around x -46, from -244 to 152. The price pill, 124
            // wide around 226, begins at 164, so the two stay apart.
            m_LabelOfText.Width = marked ? 396 : 500;
            m_LabelOfText.Transform.LocalPosition = new System.Numerics.Vector3(marked ? -46 : 0, 0, 0);
        }
        // Has to come last: the kind's style was just applied and would otherwise overwrite the
        // faded style of a taken choice.
        UpdateComplete();
    }

    private void DressPrice()
    {
        if (m_Data == null) return;
        m_RootOfPay?.SetActive(true);
        var qty = m_Data.PAY.NEED_QTY;
        var sale = GetSale();
        if (m_SpriteOfPayIcon != null)
        {
            // Cash is drawn from a fixed sprite name, other items from their own index.
            if (m_Data.PAY.NEED_INDEX == Constants.kITEM_CASH) SpriteManager.Instance.UpdateItem(m_SpriteOfPayIcon, kPAY_GEM_NAME, false);
            else SpriteManager.Instance.UpdateItem(m_SpriteOfPayIcon, m_Data.PAY.NEED_INDEX, false);
        }
        if (m_SpriteOfPayBG != null)
            UIWidgets.Art(m_SpriteOfPayBG, m_Data.PAY.NEED_INDEX == Constants.kITEM_CASH ? kPAY_GEM_BG_NAME : "bt_white", UIWidgets.kAMBER);
        // The struck-through old price shows for every price item while a sale runs, as the check uses the sale price too.
        m_RootOfPriceSale?.SetActive(sale != null);
        // Exactly the opposite of the sale group, so one price layout shows at a time.
        m_RootOfPriceNormal?.SetActive(sale == null);
        // The labels of both layouts are filled, including the hidden one. A quantity of 20
        // becomes [s]20[/s] here.
        if (m_LabelOfPriceSaleBefore != null) m_LabelOfPriceSaleBefore.Text = string.Format(CultureInfo.InvariantCulture, kFORMAT_STRIKEOUT, qty);
        if (m_LabelOfPriceSaleAfter != null) m_LabelOfPriceSaleAfter.Text = GetPrice(m_Data).ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfPay != null) m_LabelOfPay.Text = qty.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Draws the item and whether the player has it. Code 0, passed when no costume condition is
    /// found, counts as not owned without a lookup.
    /// </summary>
    private void DressItem(int itemCode, bool isWardrobeItem)
    {
        m_RootOfCostume?.SetActive(true);
        m_RootOfCostumeStateIcon?.SetActive(true);
        var owned = itemCode != 0 && DataManager.Instance.HasItemQty(itemCode, 1, false, UIShop.kNOTIFY.ShowShopPackage);
        if (m_SpriteOfCostumeStateIcon != null) SpriteManager.Instance.UpdateCheckIcon(m_SpriteOfCostumeStateIcon, owned, m_SizeOfCostumeStateIcon);
        if (m_SpriteOfCostume == null) return;
        if (isWardrobeItem)
        {
            // Wardrobe pictures are requested under the item code plus 200, so item 1001 asks for
            // 1201; ownership above is still checked with the plain code.
            SpriteManager.Instance.UpdateItem(m_SpriteOfCostume, itemCode + 200, false);
            m_SpriteOfCostume.Width = 77;
            // 77 / 1.320513 is about 58.3, which rounds to 58, the same height as a plain object's
            // picture.
            m_SpriteOfCostume.Height = (int)MathF.Round(77 / kASPECT_COSTUME_SPRITE);
        }
        else
        {
            SpriteManager.Instance.UpdateItem(m_SpriteOfCostume, itemCode, false);
            m_SpriteOfCostume.Width = 58;
            m_SpriteOfCostume.Height = 58;
        }
    }

    public void UpdateComplete()
    {
        // Index 0 never counts as taken, so such a choice gets no check.
        var taken = m_Data != null && m_Data.SELECT_INDEX != 0 && DataManager.Instance.IsSelectedCheckIndex(m_Data.SELECT_INDEX);
        m_RootOfComplete?.SetActive(taken);
        // Only the faded style is set here. Returning to normal text relies on UpdateSlotType
        // having applied the kind's style first.
        if (taken && m_LabelOfText != null) m_LabelStyleOfComplete.ApplyStyle(m_LabelOfText);
    }

    public void UpdateButtonMotion() => m_ButtonMotion?.UpdateStartPos();

    // ---- touch ----

    public void OnTouch()
    {
        if (m_Data == null) return;
        // One request at a time for the whole group: a second tap must not move the story twice or pay twice.
        if (UISelect.IsBusy) return;
        // Placed after the busy test so ignored taps stay silent. The sound depends on the paying
        // item alone, so an already purchased choice with one still plays the purchase sound.
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, m_Data.PAY.NEED_INDEX != 0 ? kSFX.PURCHASE : kSFX.CHOICE, 1f);
        if (m_SpecialTouchCallback != null)
        {
            m_SpecialTouchCallback();
            return;
        }
        // Derived again rather than remembered from drawing, because ownership or purchases may
        // have changed since.
        var type = GetSlotType();
        // Sent before the kind's step runs, so a NeedPurchase tap is reported even when the player
        // has too few items.
        if (type is kSLOT_TYPE.Normal or kSLOT_TYPE.Purchased or kSLOT_TYPE.NeedPurchase) StoryManager.Instance.SendSelectEvent(type);
        switch (type)
        {
            case kSLOT_TYPE.NeedPurchase: OnTouchNeedPurchase(); break;
            case kSLOT_TYPE.NeedAd: OnTouchNeedAd(); break;
            case kSLOT_TYPE.NeedObject: OnTouchNeedObject(); break;
            case kSLOT_TYPE.PurcaseObject: OnTouchPurchaseObject(); break;
            case kSLOT_TYPE.Costume: OnTouchCostume(); break;
            // Normal and Purchased choices arrive here, as nothing remains to be paid or unlocked.
            default: FinishSelect(); break;
        }
    }

    private void OnTouchNeedPurchase()
    {
        var data = m_Data!;
        // Used for the local check; the request below carries the choice's index and no price.
        var price = GetPrice(data);
        // Too few: the choice simply stays on screen.
        if (!DataManager.Instance.HasItemQty(data.PAY.NEED_INDEX, price, false, UIShop.kNOTIFY.ShowShopPackage)) return;
        // Raised before the request, and lowered by both the success and the failure callback. A
        // path that left it raised would block taps on the choices.
        UISelect.IsBusy = true;
        NetworkManager.Instance.ReqBuySelect(data.SELECT_INDEX, () =>
        {
            // Lowered before FinishSelect, which may raise it again for the reward request;
            // lowering it afterwards would drop that second lock.
            UISelect.IsBusy = false;
            EventManager.Instance.PaySelectEvent();
            UpdateSlotType();
            FinishSelect();
        }, () => UISelect.IsBusy = false);
    }

    private void OnTouchNeedAd()
    {
        var data = m_Data!;
        // Stays raised from the start of the ad until the unlock request answers, so no other
        // choice can be tapped in between.
        UISelect.IsBusy = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            // Runs for every outcome of the ad, including one without a reward.
            SoundManager.Instance.PlayBGM();
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state))
            {
                // No reward: the lock is released and the choice stays as it was, ready for
                // another try.
                UISelect.IsBusy = false;
                return;
            }
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            // The server unlocks the choice with the accepted view; only then are its rewards its own.
            NetworkManager.Instance.ReqBuySelect(data.SELECT_INDEX, () =>
            {
                UISelect.IsBusy = false;
                // The story moves only if this button still shows the choice the ad was watched
                // for.
                if (m_Data == data) FinishSelect();
            }, () => UISelect.IsBusy = false);
        });
    }

    /// <summary>
    /// A tap here never advances the story. It opens the popup, and once the object is owned the
    /// next tap takes the PurcaseObject path.
    /// </summary>
    private void OnTouchNeedObject()
    {
        var data = m_Data!;
        StoryManager.PushOrGet<UIStoryObjectPopup>(Constants.kPREFAB_UI_POPUP_STORY_OBJECT, popup =>
        {
            popup.UpdateUI(data.PAY);
            // Back from the popup the button shows whether the object is now owned.
            popup.SetDisposeCallback(() => { if (m_Data == data) UpdateSlotType(); });
        });
    }

    /// <summary>
    /// Puts the owned item on, then continues without waiting for the equip request.
    /// </summary>
    private void OnTouchPurchaseObject()
    {
        PutOn(m_Data!.PAY.NEED_INDEX);
        FinishSelect();
    }

    private void OnTouchCostume()
    {
        // Dressing follows the wardrobe's rule: only what the player owns is put on.
        var code = CostumeCondition(m_Data!)?.NEED_INDEX ?? 0;
        // Not owning the costume skips the dressing but not the choice: the story goes on either
        // way.
        if (code != 0 && DataManager.Instance.HasItemQty(code, 1, false, UIShop.kNOTIFY.ShowShopPackage)) PutOn(code);
        FinishSelect();
    }

    /// <summary>
    /// Does nothing for items without a closet entry or already worn, which spares a needless
    /// request. The null callback means nothing here waits for the answer.
    /// </summary>
    private static void PutOn(int itemCode)
    {
        var closet = TableManager.Instance.GetClosetData(itemCode);
        if (closet == null || DataManager.Instance.IsWearingCostume(closet.CHAR_CODE, closet.INDEX)) return;
        NetworkManager.Instance.ReqCostumeEquip(closet.CHAR_CODE, closet.INDEX, null);
    }

    /// <summary>
    /// Common end of the successful paths. Rewards need a server round trip before the story moves;
    /// without them it moves at once.
    /// </summary>
    private void FinishSelect()
    {
        if (m_Data == null) return;
        if (m_Data.REWARD.Count > 0) ObtainReward();
        else MoveToSelect();
    }

    private void ObtainReward()
    {
        var data = m_Data!;
        // A choice already recorded as paid out moves on without asking the server again.
        if (DataManager.Instance.IsObtainSelectGroupCode(data.SELECT_INDEX))
        {
            MoveToSelect();
            return;
        }
        UISelect.IsBusy = true;
        NetworkManager.Instance.ReqRewardSelect(data.SELECT_INDEX, node =>
        {
            UISelect.IsBusy = false;
            // Effects are queued before the story moves, and even if the button has since been
            // given another choice, because the reward was granted.
            PushFavorEffects(ReadRewards(node));
            if (m_Data == data) MoveToSelect();
        }, () => UISelect.IsBusy = false, () =>
        {
            // Refused: its group paid out earlier in this play (an episode left and entered again). The story goes
            // on without a second reward rather than holding the player at the choice.
            UISelect.IsBusy = false;
            if (m_Data == data) MoveToSelect();
        });
    }

    /// <summary>
    /// Keeps favour entries only, since the list feeds the favour effect; other reward types are
    /// skipped. Anything but a JSON array gives an empty list, so the caller needs no null check.
    /// </summary>
    public static List<ItemQtyData> ReadRewards(JsonNode? node)
    {
        var list = new List<ItemQtyData>();
        if (node is not JsonArray array) return list;
        foreach (var entry in array.OfType<JsonObject>())
        {
            var type = Int(entry["TYPE"]);
            if (type != (int)VNSelectData.REWARD_TYPE.FAVOR) continue;
            list.Add(new ItemQtyData { ITEM_CODE = Int(entry["ITEM_CODE"]), QTY = Int(entry["QTY"]) });
        }
        return list;
    }

    /// <summary>
    /// Accepts a number or a string of digits, so 12 and "12" both give 12 and "-3" gives -3.
    /// Missing, fractional, spaced or out-of-range values give 0.
    /// </summary>
    private static int Int(JsonNode? n)
    {
        if (n is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<string>(out var s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i)) return i;
        }
        return 0;
    }

    /// <summary>Every favour change of the choice in one queue: an open effect takes them after its own.</summary>
    public static void PushFavorEffects(List<ItemQtyData> favors)
    {
        // Returning here avoids opening an effect with nothing to show.
        if (favors.Count == 0) return;
        var open = GameManager.Instance.GetObject<UIFavorEffect>();
        if (open != null)
        {
            foreach (var f in favors) open.m_QueueOfFavorEffect.Enqueue(f);
            return;
        }
        var queue = new Queue<ItemQtyData>(favors);
        GameManager.Instance.Push<UIFavorEffect>(effect => effect.UpdateUI(queue), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
    }

    private void MoveToSelect()
    {
        // Held in a local so the steps after Hide do not depend on m_Data still being set.
        var data = m_Data;
        if (data == null) return;
        var story = StoryManager.Instance;
        // A replay leaves the record of chosen options untouched.
        if (!story.IsReplay()) story.AddSelectIndex(data.SELECT_INDEX);
        GameManager.Instance.Hide<UISelect>();
        // The story resumes one past the button's own text: BUTTON_INDEX 40 continues at 41.
        story.MoveToSelect(story.GetCurrentIndex(), data.BUTTON_INDEX + 1);
    }

    // ---- hint marks ----

    public void ShowHintEffect()
    {
        if (m_Data == null) return;
        var first = m_Data.REWARD.Count > 0 ? m_Data.REWARD[0] : null;
        if (first != null && first.QTY >= 0)
        {
            m_RootOfHintIncrease?.SetActive(true);
            if (m_SpriteOfHintFaceIncrease is { } face)
            {
                var name = string.Format(CultureInfo.InvariantCulture, m_FormatOfHintFaceIncrease, first.ITEM_CODE);
                DataHooks.UpdateCommonSprite(face, name);
                // Without a drawn favour face the character's face chip stands in.
                if (face.Atlas == null || !face.Atlas.HasSprite(name)) SpriteManager.Instance.UpdateFaceChip(face, first.ITEM_CODE);
                // Set after either picture has been chosen, so both end up 52 by 52.
                face.Width = 52;
                face.Height = 52;
            }
            if (m_SpriteOfHintBGIncrease != null)
                UIWidgets.Art(m_SpriteOfHintBGIncrease, GetSlotType() is kSLOT_TYPE.Purchased or kSLOT_TYPE.NeedPurchase ? m_NameOfBGHintIncreasPay : m_NameOfBGHintIncreasNormal, UIWidgets.kPAPER);
        }
        UpdateHintBranch();
    }

    /// <summary>The sprite and episode number of this choice's branch mark; no sprite when it has none.</summary>
    public static (string? Sprite, string Label) GetBranchMark(VNSelectData data)
    {
        var story = StoryManager.Instance;
        // One branching choice marks its whole group. If A has NEXT 7 and B has 0, both get a
        // mark; if all are 0, none does.
        var groupHasBranch = data.NEXT != 0 || story.GetSelectDataWithGroupCode(data.GROUP_CODE).Exists(s => s.SELECT_INDEX != data.SELECT_INDEX && s.NEXT != 0);
        if (!groupHasBranch) return (null, "");
        // A choice without its own NEXT leads to the story's regular next direction, so its mark
        // describes that one.
        var target = data.NEXT != 0 ? story.GetDirectionData(data.NEXT) : story.GetCurrentDirectionNextData();
        if (target == null) return (null, "");
        return target.TYPE switch
        {
            DirectionData.kTYPE.Main => (kSPRITE_BRANCH_EPISODE, UtilManagerExtension.GetEpisodeNumber(target)),
            DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.NormalEnding => (kSPRITE_BRANCH_ENDING, ""),
            DirectionData.kTYPE.EndingSelect => (kSPRITE_BRANCH_ENDING_HAPPY, ""),
            _ => (null, ""),
        };
    }

    /// <summary>
    /// Can run without ShowHintEffect. It hides the mark again when the choice has none, so a
    /// repeated call leaves nothing stale.
    /// </summary>
    public void UpdateHintBranch()
    {
        if (m_Data == null) return;
        var (sprite, label) = GetBranchMark(m_Data);
        m_RootOfBranch?.SetActive(sprite != null);
        if (sprite == null) return;
        if (m_SpriteOfBranch != null) UIWidgets.Art(m_SpriteOfBranch, sprite, UIWidgets.kAMBER, sliced: false);
        if (m_LabelOfBranch != null)
        {
            m_LabelOfBranch.Text = label;
            // Ending marks carry an empty label, so just episode branches show the text.
            m_LabelOfBranch.SceneObject.SetActive(label.Length > 0);
        }
    }

    /// <summary>
    /// Undoes what UpdateUI does not reset: the special callback, the panel depth and the hint
    /// marks. The push to the pool comes last, so the button is already cleared when it can be
    /// taken again.
    /// </summary>
    public override void DisposeObject()
    {
        m_SpecialTouchCallback = null;
        if (m_Panel != null) m_Panel.Depth = m_DefaultDepth;
        if (m_LabelOfText != null) m_LabelStyleOfDefault.ApplyStyle(m_LabelOfText);
        m_RootOfHintIncrease?.SetActive(false);
        m_RootOfBranch?.SetActive(false);
        base.DisposeObject();
        PoolManager.Instance.Push<UISelectSlot>(this);
    }
}
