/*
 * Drives the picker around one field, m_Data: the row being previewed, or null for the standing
 * character. Opening sets it from the saved user data and fills the grid with pooled cells; a
 * touched cell changes it through the static IllustChangedEvent. UpdateBG then turns it into a
 * still or a video image, and OnTouchConfirm sends its item code to the server. Cells go back to
 * the pool and the event is released in DisposeObject, so opening and closing must stay paired.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The lobby picture picker: the standing character first, then the owned illustrations, then the locked
/// ones; a touched cell is previewed, and the confirm stores the choice on the server and redraws the lobby.
/// </summary>
public partial class UILobbyIllust : WLayer
{
    public const string kWARDROBE_DEFAULT_BG = "Lobby_BG";
    /// <summary>
    /// Put before a row's IMAGE_NAME to look for its .mp4; a row without such a clip is shown as a
    /// still texture.
    /// </summary>
    public const string kSPINE_BG_PATH = "Spine/";
    public const int kSTRING_APPLY_LOBBY_CHARACTER = 1123;
    public const int kSTRING_APPLY_LOBBY_ILLUST = 1125;

    public SceneObject? m_RootOfIllustTexture;
    public TextureWidget? m_TextureOfIllust;
    public SceneObject? m_RootOfAnimation;
    public TextureWidget? m_VideoPlayer;
    public Grid? m_Grid;
    public SceneObject? m_RootOfCharacterSlot;
    public UICharacterSlot? m_CharacterSlot;
    public Button? m_ButtonOfConfirm;

    /// <summary>
    /// Pooled cells now on show, in row order after the standing cell. This is not the display
    /// order, because owned cells are moved forward only among the siblings.
    /// </summary>
    public List<UILobbyIllustSlot> m_ListOfIllustSlot = new();
    public GalleryData? m_Data;

    public override void Initialization()
    {
        base.Initialization();
        // The pool outlives this screen, so it is created only on the first opening;
        // UpdateIllustSlot pops from it and therefore has to run later.
        if (!PoolManager.Instance.HasKey<UILobbyIllustSlot>()) PoolManager.Instance.Create<UILobbyIllustSlot>(Constants.kPREFAB_UI_LOBBY_ILLUST_SLOT, 5);
        UpdateUI();
        UpdateIllustSlot();
        // The event's type selects the UpdateUI overload that takes a GalleryData.
        UILobbyIllustSlot.IllustChangedEvent += UpdateUI;
    }

    /// <summary>Preview of the current setting.</summary>
    public void UpdateUI()
    {
        m_RootOfCharacterSlot?.SetActive(false);
        m_RootOfAnimation?.SetActive(false);
        var user = DataManager.Instance.UserData;
        // A LOBBY_ILLUST of 0, or no user data, means the standing character was chosen.
        if (user is { LOBBY_ILLUST: not 0 })
        {
            m_Data = TableManager.Instance.GetGalleryDataList(user.LOBBY_ILLUST);
            UpdateBG();
            return;
        }
        m_Data = null;
        ShowStanding();
        UpdateBG();
    }

    /// <summary>Preview of a touched cell; none is the standing character.</summary>
    public void UpdateUI(GalleryData? data)
    {
        // Hidden first for both cases; ShowStanding turns it on again when there is no row.
        m_RootOfCharacterSlot?.SetActive(false);
        m_Data = data;
        if (data == null) ShowStanding();
        UpdateBG();
    }

    /// <summary>
    /// Paints the character and the backdrop texture but leaves the texture's root alone. UpdateBG,
    /// called next with m_Data null, is what makes that root visible.
    /// </summary>
    private void ShowStanding()
    {
        var user = DataManager.Instance.UserData;
        m_RootOfCharacterSlot?.SetActive(true);
        if (m_CharacterSlot != null && user != null)
        {
            var code = user.LOBBY_CHARACTER_INDEX;
            var worn = DataManager.Instance.GetCostumeCharacterData(code);
            m_CharacterSlot.InitializeRevertDirection();
            m_CharacterSlot.UpdateCharacterData(null);
            m_CharacterSlot.UpdateCostume(code, worn?.COSTUME ?? 0, worn?.ACC ?? 0);
            // Character code 0 means nobody is set, so the slot is made fully transparent while
            // the backdrop still shows.
            m_CharacterSlot.Alpha = code == 0 ? 0 : 1;
        }
        if (m_TextureOfIllust != null && user != null)
            SpriteManager.Instance.UpdateTextureBG(m_TextureOfIllust, DataManager.Instance.GetCostumeDataPath(user.LOBBY_CHARACTER_INDEX) ?? kWARDROBE_DEFAULT_BG, true);
    }

    /// <summary>
    /// Hides both roots, then shows exactly one: the texture for the standing character or a still,
    /// the animation root when a clip is found.
    /// </summary>
    public void UpdateBG()
    {
        m_RootOfAnimation?.SetActive(false);
        m_RootOfIllustTexture?.SetActive(false);
        if (m_Data == null)
        {
            // With no row the texture already holds the backdrop from ShowStanding, so only the
            // old video image is cleared.
            if (m_VideoPlayer != null) m_VideoPlayer.Texture = null;
            m_RootOfIllustTexture?.SetActive(true);
            return;
        }
        var clip = ResourceManager.Instance.LoadBundle<VideoClip>(kBUNDLE.Spine, kSPINE_BG_PATH + m_Data.REPLAY.IMAGE_NAME, ".mp4");
        if (clip == null)
        {
            if (m_TextureOfIllust != null) SpriteManager.Instance.UpdateIllustTexture(m_TextureOfIllust, m_Data.REPLAY.IMAGE_NAME, true, true);
            m_RootOfIllustTexture?.SetActive(true);
            return;
        }
        if (m_VideoPlayer != null) m_VideoPlayer.Texture = clip.FirstStill;
        m_RootOfAnimation?.SetActive(true);
    }

    /// <summary>
    /// Rebuilds the grid from nothing, returning the old cells to the pool first. It is also what
    /// moves a newly owned picture out of the locked part.
    /// </summary>
    public void UpdateIllustSlot()
    {
        GameManager.Instance.DisposeObjectList(m_ListOfIllustSlot);
        var parent = m_Grid?.Transform ?? CacheTransform;
        var standing = PoolManager.Instance.Pop<UILobbyIllustSlot>(parent);
        if (standing != null)
        {
            standing.CacheTransform.SetAsLastSibling();
            standing.UpdateData(null);
            m_ListOfIllustSlot.Add(standing);
        }
        var rows = TableManager.Instance.GetLobbyIllustDatas();
        rows.MergeSort((l, r) => l.ORDER > r.ORDER);
        // Next sibling index for an owned cell; index 0 belongs to the standing character. For
        // rows A locked, B owned, C locked, D owned, B moves to 1 and D to 2, giving standing, B,
        // D, A, C, so each part keeps its sorted order.
        var p = 1;
        foreach (var row in rows)
        {
            var cell = PoolManager.Instance.Pop<UILobbyIllustSlot>(parent);
            if (cell == null) continue;
            cell.CacheTransform.SetAsLastSibling();
            cell.UpdateData(row);
            if (DataManager.Instance.HasItemQty(row.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage))
            {
                cell.CacheTransform.SetSiblingIndex(p);
                p++;
            }
            m_ListOfIllustSlot.Add(cell);
        }
        m_Grid?.Reposition();
    }

    public void UpdateUsedSlot()
    {
        foreach (var cell in m_ListOfIllustSlot) cell.UpdateSlotUI();
    }

    public void OnTouchConfirm()
    {
        // Captured before the request, so the toast matches what was sent even if another cell is
        // touched before the reply. Code 0 stands for the standing character.
        var item = m_Data?.ITEM_CODE ?? 0;
        // Blocks a second request while one is pending; both callbacks have to enable the button
        // again.
        if (m_ButtonOfConfirm != null) m_ButtonOfConfirm.Interactable = false;
        NetworkManager.Instance.ReqLobbyIllust(item, () =>
        {
            if (m_ButtonOfConfirm != null) m_ButtonOfConfirm.Interactable = true;
            // The cells read their mark from UserData.LOBBY_ILLUST, so this relies on the new
            // value being stored there before the callback runs.
            UpdateUsedSlot();
            GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdateLobbyBG);
            SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(item != 0 ? kSTRING_APPLY_LOBBY_ILLUST : kSTRING_APPLY_LOBBY_CHARACTER, null, 0f, false);
        }, () =>
        {
            if (m_ButtonOfConfirm != null) m_ButtonOfConfirm.Interactable = true;
            LobbyHooks.ShowRequestFailed();
        });
    }

    public override void DisposeObject()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.DisposeObjectList(m_ListOfIllustSlot);
        m_CharacterSlot?.CacheGameObject.SetActive(false);
        // The event is static: a subscription left behind would keep this closed screen reachable
        // and redraw it on later touches.
        UILobbyIllustSlot.IllustChangedEvent -= UpdateUI;
        base.DisposeObject();
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UILobbyIllust>();
}
