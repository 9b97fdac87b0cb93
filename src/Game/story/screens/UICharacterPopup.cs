/*
 * Shows one of four notices, chosen by the kNOTIFY value sent after the popup is opened. Notify
 * runs the matching Show method, which sets the message, dresses the speaker and adds buttons from
 * a shared pool, and then centres the button row. What happens next lives in the button callbacks,
 * which close the popup themselves, some only after an advertisement or a server answer. While the
 * popup is active UISelectTimer holds its countdown, so the hint offer costs the player no time.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// A story character, dressed as the player dressed it, speaks a message and offers two or three
/// buttons: the critical-episode notice, the guest sign-in warning, the review request and the hint offer.
/// </summary>
public partial class UICharacterPopup : WLayer
{
    public enum kNOTIFY { Critical = 0, GuestSignIn = 1, Review = 2, Hint = 3 }

    /// <summary>
    /// Character codes, passed to UpdateCharacter by the three modes with a fixed speaker.
    /// </summary>
    public const int kCHARACTER_GUEST_LOGIN = 2, kCHARACTER_REVIEW = 4, kCHARACTER_HINT = 5;
    /// <summary>
    /// A costume code, not a character: worn by the speaker while the login type is None.
    /// </summary>
    public const int kCHARACTER_DEFAULT = 401;
    public const int kBUTTON_CRITICAL_YES = 1512, kBUTTON_CRITICAL_NO = 1511;
    public const int kCRITICAL_POPUP_PLAYER = 1516, kCRITICAL_POPUP_CHAR2 = 1517, kCRITICAL_POPUP_CHAR3 = 1518, kCRITICAL_POPUP_CHAR4 = 1519;
    /// <summary>Isko's notice has a code of its own: 1520 is the note toast's format.</summary>
    public const int kCRITICAL_POPUP_CHAR5 = 1521;
    public const int kGUEST_POPUP = 1700, kBUTTON_GUEST_LOGIN_YES = 1701, kBUTTON_GUEST_LOGIN_NO = 1702;
    public const int kREVIEW_POPUP = 1720, kBUTTON_REVIEW_NO = 1721, kREVIEW_DESCRIPTION = 1722;
    public const int kHINT_POPUP = 1502, kBUTTON_HINT_OBTAIN = 1503, kBUTTON_HINT_SHOP = 1504;
    public const string kICON_AD = "icon_ad";
    /// <summary>The popup manager's confirm and cancel texts.</summary>
    public const int kTEXT_CONFIRM = 1000, kTEXT_CANCEL = 999;
    /// <summary>The lobby's entry into the next episode.</summary>
    public const int kLOBBY_ENTER_STORY = 1;

    /// <summary>
    /// Indexed by CriticalPosition, and the speaker's code is that index plus 1, so the order here
    /// pairs each text with its character.
    /// </summary>
    private static readonly int[] kCRITICAL_TEXTS = [kCRITICAL_POPUP_PLAYER, kCRITICAL_POPUP_CHAR2, kCRITICAL_POPUP_CHAR3, kCRITICAL_POPUP_CHAR4, kCRITICAL_POPUP_CHAR5];

    /// <summary>
    /// Filled by the template with one entry per code in UICharacterSlot.kHEAD_Y.
    /// </summary>
    public List<VNCharacterPosition> m_ListOfCharacterPosition = new();
    public UICharacterSlot? m_CharacterSlot;
    public Label? m_Label;
    public SceneObject? m_RootOfDescription;
    public Label? m_LabelOfDescription;
    public Grid? m_Grid;
    /// <summary>
    /// The buttons now in the row, in the order added; the count centres the row and DisposeObject
    /// gives them up.
    /// </summary>
    public List<UICustomButton> m_List = new();

    /// <summary>The mode last notified; none before.</summary>
    public kNOTIFY? Mode { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        // The pool outlives one popup, so it is created only when no earlier popup has done so.
        if (!PoolManager.Instance.HasKey<UICustomButton>())
            PoolManager.Instance.Create<UICustomButton>(Constants.kPREFAB_UI_POPUP_CUSTOM_BUTTON, 1);
        m_RootOfDescription?.SetActive(false);
    }

    public override void Notify(Enum value)
    {
        // Values of other enum types are ignored and leave Mode as it was.
        if (value is not kNOTIFY mode) return;
        Mode = mode;
        switch (mode)
        {
            case kNOTIFY.Critical: ShowCritical(); break;
            case kNOTIFY.GuestSignIn: ShowGuestSignIn(); break;
            case kNOTIFY.Review: ShowReview(); break;
            case kNOTIFY.Hint: ShowHint(); break;
        }
        // Must follow the switch, as the row's offset depends on how many buttons the mode added.
        GridReposition();
    }

    private void ShowCritical()
    {
        var position = CriticalPosition();
        // Position 2 gives text 1518 and character 3. A position of -1, or of 5 and above, gives
        // an empty message and character 0.
        var inRange = position is >= 0 and < 5;
        SetMessage(inRange ? kCRITICAL_TEXTS[position] : 0);
        UpdateCharacter(inRange ? position + 1 : 0);
        // This button only closes the notice; the other one goes on into the episode.
        AddButton(SpriteManager.kBUTTON.Enable, kBUTTON_CRITICAL_YES, true, () =>
        {
            Close();
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        });
        AddButton(SpriteManager.kBUTTON.Disable, kBUTTON_CRITICAL_NO, true, () =>
        {
            // The cast ties kLOBBY_ENTER_STORY to the numeric value of a UILobby.kNOTIFY member,
            // so renumbering that enum would change what is sent.
            GameManager.Instance.Notify<UILobby>((UILobby.kNOTIFY)kLOBBY_ENTER_STORY);
            Close();
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        });
    }

    /// <summary>Where the player's next episode stands among the critical ones (the first row of each scene); -1 when it is none of them.</summary>
    public static int CriticalPosition()
    {
        var next = StoryManager.Instance.GetNextDirectionData();
        if (next == null) return -1;
        var critical = StoryManager.Instance.GetDirectionDatas(DirectionData.kTYPE.Critical, false);
        // Compares scene numbers, not rows: if the critical scenes were 4, 9 and 15, a next
        // episode in scene 9 would give 1. FindIndex returns -1 when none matches.
        return critical.FindIndex(d => d.SCENE_NUMBER.CURRENT == next.SCENE_NUMBER.CURRENT);
    }

    private void ShowGuestSignIn()
    {
        SetMessage(kGUEST_POPUP);
        UpdateCharacter(kCHARACTER_GUEST_LOGIN);
        // The button in the Enable look declines here; signing in as a guest is on the Disable
        // one.
        AddButton(SpriteManager.kBUTTON.Enable, kBUTTON_GUEST_LOGIN_NO, true, () =>
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            Close();
        });
        AddButton(SpriteManager.kBUTTON.Disable, kBUTTON_GUEST_LOGIN_YES, true, () =>
        {
            // The popup closes right after the request is sent, without waiting for its result.
            NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
            Close();
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        });
    }

    private void ShowReview()
    {
        SetMessage(kREVIEW_POPUP);
        if (m_LabelOfDescription != null) m_LabelOfDescription.Text = TextManager.Instance.GetBundleText(kREVIEW_DESCRIPTION);
        m_RootOfDescription?.SetActive(true);
        UpdateCharacter(kCHARACTER_REVIEW);
        AddButton(SpriteManager.kBUTTON.Enable, kTEXT_CONFIRM, false, () =>
        {
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
            var url = DataManager.Instance.ServerData?.URL ?? "";
            // Back from the store page: the server notes the review, and only its answer closes the popup.
            UtilManager.Instance.OpenURL(url, () => NetworkManager.Instance.ReqReview(Close));
        });
        AddButton(SpriteManager.kBUTTON.Disable, kBUTTON_REVIEW_NO, true, () =>
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            Close();
        });
    }

    private void ShowHint()
    {
        SetMessage(kHINT_POPUP);
        UpdateCharacter(kCHARACTER_HINT);
        AddButton(SpriteManager.kBUTTON.Purple, kBUTTON_HINT_OBTAIN, true, () =>
        {
            SoundManager.Instance.PauseBGM();
            AdManager.Instance.ShowRewardedVideo(state =>
            {
                // Runs before the reward check, so the music comes back whether or not the video
                // earned the hint.
                SoundManager.Instance.PlayBGM();
                EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
                // Without a reward the popup stays open, and the player can still pick any of the
                // three buttons.
                if (AdManager.Instance.IsNotRewardState(state)) return;
                SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
                GameManager.Instance.Notify<UISelect>(UISelect.kNOTIFY.ShowHint);
                Close();
            });
        }, kICON_AD);
        AddButton(SpriteManager.kBUTTON.Enable, kBUTTON_HINT_SHOP, true, () =>
        {
            // The shop has to be pushed before it can take the two notifications. As this popup
            // closes last, the choice countdown stays held, first by the popup and then by the
            // shop.
            GameManager.Instance.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
            GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ShowShopPackage);
            GameManager.Instance.Notify<UIShop>(UIShop.kNOTIFY.ReasonForHintBuy);
            Close();
        });
        AddButton(SpriteManager.kBUTTON.Disable, kTEXT_CANCEL, false, () =>
        {
            SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
            Close();
        });
    }

    private void SetMessage(int code)
    {
        // Code 0 stands for no message and skips the text table.
        if (m_Label != null) m_Label.Text = code == 0 ? "" : TextManager.Instance.GetBundleText(code);
    }

    /// <summary>Places and dresses the speaker: costume 401 before sign-in, else the player's wardrobe choice, never an accessory.</summary>
    public void UpdateCharacter(int character)
    {
        if (m_CharacterSlot == null) return;
        // A code with no entry leaves the slot where it was.
        if (m_ListOfCharacterPosition.Find(p => p.CODE == character) is { } pos)
            m_CharacterSlot.CacheTransform.LocalPosition = new Vector3(pos.POS, 0);
        m_CharacterSlot.InitializeRevertDirection();
        if (DataManager.Instance.m_SettingData.LOGIN_TYPE == SettingData.kLOGIN_TYPE.None)
        {
            m_CharacterSlot.UpdateCostume(character, kCHARACTER_DEFAULT, 0);
            return;
        }
        // The wardrobe choice wins. Without one, a slot still showing another character is changed
        // to costume 0, while a slot already on this character is left untouched.
        if (DataManager.Instance.GetCostumeCharacterData(character) is { } worn)
            m_CharacterSlot.UpdateCostume(character, worn.COSTUME, 0);
        else if (m_CharacterSlot.m_Index != character)
            // Nothing chosen yet for this character: its own clothes.
            m_CharacterSlot.UpdateCostume(character, 0, 0);
    }

    public void AddButton(SpriteManager.kBUTTON type, int textCode, bool isBundle, Action callback, string? icon = null)
    {
        if (m_Grid == null) return;
        var button = PoolManager.Instance.Pop<UICustomButton>(m_Grid.Transform);
        // With no grid or no pooled button nothing is added, and the row is centred on those that
        // were.
        if (button == null) return;
        button.UpdateUI(type, textCode, isBundle, callback, icon);
        m_List.Add(button);
    }

    /// <summary>Lays the buttons out in one centred row.</summary>
    public void GridReposition()
    {
        if (m_Grid == null) return;
        var pos = m_Grid.Transform.LocalPosition;
        // Moves the origin left by half the distance between the first and last cell. With a cell
        // width of 200, three buttons give -200, two give -100 and one gives 0.
        m_Grid.Transform.LocalPosition = pos with { X = -(m_List.Count - 1) * m_Grid.CellWidth / 2 };
        m_Grid.Reposition();
    }

    private void Close() => GameManager.Instance.Pop<UICharacterPopup>();

    /// <summary>
    /// Leaves without running any button's action, whichever mode is shown.
    /// </summary>
    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        Close();
    }

    public override void DisposeObject()
    {
        // The pooled buttons are given up before the popup itself is disposed.
        GameManager.Instance.DisposeObjectList(m_List);
        base.DisposeObject();
    }
}
