using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// One gem-price offer for the collection screens: jump the story to an episode of the chapter map, or buy the
/// favour an ending still lacks and play it at once. The buy button carries the offer out; the back key closes it.
/// </summary>
public partial class UICustomPopup : WLayer
{
    public enum kPOPUP_TYPE { None = 0, EndingBoost = 1, Jumping = 2 }

    public const int kSTRING_JUMPING_FORMAT = 1095, kSTRING_ENDING_BOOST = 1602, kSTRING_MAIN_FORMAT = 1097, kSTRING_SPECIAL = 1098,
        kSTRING_EVENT = 1099, kSTRING_ENDING_FORMAT = 1100;
    // The ending-choice, character-ending and hidden-ending formats: 1101 to 1103 are gift names in our text table.
    public const int kSTRING_HAPPY_ENDING = 1383, kSTRING_HAPPY_ENDING_FORMAT = 1384, kSTRING_HIDDEN_ENDING_FORMAT = 1385;

    public Label? m_LabelOfPopup;
    public Label? m_LabelOfPrice;
    public DirectionData? m_Data;
    public IfData? m_IfData;
    public kPOPUP_TYPE m_Type;
    // A purchase is on its way: a second tap must not pay twice.
    private bool m_IsRequesting;

    public bool IsRequesting => m_IsRequesting;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public override void OnEscapeEvent()
    {
        if (m_IsRequesting) return;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f);
        Close();
    }

    private void Close() => GameManager.Instance.Pop<UICustomPopup>();

    public void UpdateUI(DirectionData? data, kPOPUP_TYPE type)
    {
        m_Data = data;
        m_Type = type;
        m_IfData = null;
        var text = "";
        if (data != null && type == kPOPUP_TYPE.Jumping)
            text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_JUMPING_FORMAT),
                UIChapter.ChapterTitle(data.CHAPTER), GetEpisodeString(data));
        else if (data != null && type == kPOPUP_TYPE.EndingBoost)
        {
            m_IfData = data.IF.Find(i => i.NEED_TYPE == IfData.kTYPE.Favor);
            text = TextManager.Instance.GetBundleText(kSTRING_ENDING_BOOST);
        }
        else m_Type = kPOPUP_TYPE.None;
        if (m_LabelOfPopup != null) m_LabelOfPopup.Text = text;
        if (m_LabelOfPrice != null) m_LabelOfPrice.Text = m_Type == kPOPUP_TYPE.None ? "" : GetPrice().ToString(CultureInfo.InvariantCulture);
    }

    public static int GetJumpingPrice() => TableManager.Instance.GetValue(Constants.kVALUE_JUMPING_PRICE);

    public static int GetEndingBoostMultiple() => TableManager.Instance.GetValue(Constants.kVALUE_ENDING_BOOST_PRICE_MULTIPLE);

    /// <summary>Gems per missing favour point for what is still missing; never below 0 once the favour is there.</summary>
    public static int GetEndingBoostPrice(int multiple, int need, int favor) => Math.Max(0, multiple * (need - favor));

    public int GetPrice() => m_Type switch
    {
        kPOPUP_TYPE.Jumping => GetJumpingPrice(),
        kPOPUP_TYPE.EndingBoost when m_IfData != null =>
            GetEndingBoostPrice(GetEndingBoostMultiple(), m_IfData.NEED_QTY, DataManager.Instance.GetFavor(m_IfData.NEED_INDEX)),
        _ => 0,
    };

    /// <summary>The episode as the chapter map numbers it, worded by its kind (a critical, gift or memory episode reads as a main one).</summary>
    public static string GetEpisodeString(DirectionData data)
    {
        var code = data.TYPE switch
        {
            DirectionData.kTYPE.Special => kSTRING_SPECIAL,
            DirectionData.kTYPE.Event => kSTRING_EVENT,
            DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.NormalEnding => kSTRING_ENDING_FORMAT,
            DirectionData.kTYPE.EndingSelect => kSTRING_HAPPY_ENDING,
            DirectionData.kTYPE.CharacterEnding => kSTRING_HAPPY_ENDING_FORMAT,
            DirectionData.kTYPE.Hidden => kSTRING_HIDDEN_ENDING_FORMAT,
            _ => kSTRING_MAIN_FORMAT,
        };
        return string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(code), UtilManagerExtension.GetEpisodeNumber(data));
    }

    public void OnTouchPurchase()
    {
        if (m_IsRequesting || m_Data == null) return;
        switch (m_Type)
        {
            case kPOPUP_TYPE.Jumping: PurchaseJumping(m_Data); break;
            case kPOPUP_TYPE.EndingBoost: PurchaseEndingBoost(m_Data); break;
        }
    }

    private void PurchaseJumping(DirectionData data)
    {
        // Short of gems: the shop opens on its packages and this offer closes.
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, GetJumpingPrice(), true, UIShop.kNOTIFY.ShowShopPackage))
        {
            Close();
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        m_IsRequesting = true;
        NetworkManager.Instance.ReqStoryJumping(data, () =>
        {
            m_IsRequesting = false;
            GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
            Close();
            GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.EnterStory);
        }, () => m_IsRequesting = false);
    }

    private void PurchaseEndingBoost(DirectionData data)
    {
        var price = GetPrice();
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.ENDING_BOOSTER);
        if (m_IfData == null) return;
        if (!DataManager.Instance.HasItemQty(Constants.kITEM_CASH, price, true, UIShop.kNOTIFY.ShowShopPackage))
        {
            DataHooks.Notify(typeof(UIShop), UIShop.kNOTIFY.ReasonForEndingBooster);
            Close();
            return;
        }
        m_IsRequesting = true;
        // Nothing left to buy (the favour came meanwhile): straight into the ending.
        if (price == 0)
        {
            EnterEnding(data);
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        NetworkManager.Instance.ReqEndingBoost(data.INDEX, m_IfData.NEED_INDEX, price, () => EnterEnding(data), () => m_IsRequesting = false);
    }

    /// <summary>The ending opened and, as the server clears only an episode it saw entered, started there before it plays.</summary>
    private void EnterEnding(DirectionData data)
    {
        void Failed() => m_IsRequesting = false;
        NetworkManager.Instance.ReqUnlockSlot(data.INDEX, () => NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
            StoryManager.Instance.EnterEnding(() =>
            {
                m_IsRequesting = false;
                Close();
                GameManager.Instance.Pop<UIEnding>();
                GameManager.Instance.Hide<UILobby>();
                GameManager.Instance.Hide<UIChapter>();
                EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.ENDING_BOOSTER_PLAY);
            }, data), Failed), Failed);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        m_IfData = null;
        m_Type = kPOPUP_TYPE.None;
        m_IsRequesting = false;
        base.DisposeObject();
    }
}
