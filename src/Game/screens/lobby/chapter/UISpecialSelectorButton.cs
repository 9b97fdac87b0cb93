/*
 * Fills one character's card from an episode and starts that episode on touch. UpdateUI chooses
 * the event or the date look, and the date look derives its marks and lock from the costumes held.
 * OnTouchEvent checks the costumes again, then either asks the server to start the story or shows
 * what is missing. m_Type is set once by the template, while m_Data changes with each spot and is
 * null when the character has no episode there.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One character's button in the special picker: the date's picture, its costume marks and lock, its star, and the start.</summary>
public partial class UISpecialSelectorButton : WObject
{
    public const string kSTAR_CLEAR_TEXT = "[FFF32C]CLEAR";
    public const string kDEFAULT_FORMAT_TEXT = "0/1";
    public const int kTEXT_NEED_COSTUME = 1353;
    public const int kTEXT_START_FAILED = 1358;

    public kCHARACTER m_Type;
    public TextureWidget? m_TextureOfIllust;
    public UICharacterSlot? m_Portrait;
    public Sprite? m_SpriteOfIllust;
    public Label? m_LabelOfStar;
    public Label? m_LabelOfName;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfBG;
    public SceneObject? m_RootOfOne;
    public CostumeIfDataFormat m_IfFormat = new();
    public SceneObject? m_RootOfTwo;
    public List<CostumeIfDataFormat> m_ListOfIfFormat = new();
    public DirectionData? m_Data;
    /// <summary>False while its start request is on its way.</summary>
    public bool IsTouchable { get; private set; } = true;

    public kCHARACTER Character => m_Type;

    public override void DisposeObject() => m_Data = null;

    /// <summary>Fills the button; a character without an episode on this spot has no button.</summary>
    public void UpdateUI(DirectionData? data)
    {
        m_Data = data;
        // A newly filled card accepts touches, whatever state the earlier episode left.
        IsTouchable = true;
        if (data == null)
        {
            Hide();
            return;
        }
        Show();
        // The character's number doubles as the code of the name text, so the enum values and the
        // text table must stay in step.
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText((int)m_Type);
        ChapterArt.Portrait(m_Portrait, (int)m_Type, 0);
        if (data.TYPE == DirectionData.kTYPE.Event) UpdateEventEpisode();
        else if (data.TYPE == DirectionData.kTYPE.Special) UpdateDateEpisode();
        UpdateStar();
    }

    /// <summary>
    /// Shows the event art and switches off all date parts, since the same card may have shown a
    /// date before.
    /// </summary>
    public void UpdateEventEpisode()
    {
        m_SpriteOfIllust?.SceneObject.SetActive(true);
        m_TextureOfIllust?.SceneObject.SetActive(false);
        m_RootOfOne?.SetActive(false);
        m_RootOfTwo?.SetActive(false);
        m_RootOfBG?.SetActive(false);
        m_RootOfLock?.SetActive(false);
    }

    public void UpdateDateEpisode()
    {
        m_TextureOfIllust?.SceneObject.SetActive(true);
        m_SpriteOfIllust?.SceneObject.SetActive(false);
        UpdateBG();
        UpdateIfDataState();
        // One result drives two opposite roots, so the ready rim and the lock are never set on
        // together. A date that names no costume counts as owned.
        var own = GetOwnIfDataItemAll();
        m_RootOfBG?.SetActive(own);
        m_RootOfLock?.SetActive(!own);
    }

    /// <summary>The picture of the date's first reward that is one of this character's illustrations.</summary>
    public void UpdateBG()
    {
        if (m_Data == null || m_TextureOfIllust == null) return;
        foreach (var reward in m_Data.REWARD)
        {
            // The lookup takes character and item code together, so rewards that are not this
            // character's illustrations give nothing usable and the loop moves on.
            var gallery = TableManager.Instance.GetGalleryData((int)m_Type, reward.ITEM_CODE);
            if (gallery?.REPLAY == null) continue;
            SpriteManager.Instance.UpdateIllustTexture(m_TextureOfIllust, gallery.REPLAY.IMAGE_NAME, false, false);
            return;
        }
    }

    /// <summary>
    /// Keeps just the costume conditions; the character condition that matched this card to its
    /// episode sits in the same IF list. Without data the list is empty, not null.
    /// </summary>
    private List<IfData> Clothes() => m_Data?.IF.FindAll(c => c.NEED_TYPE == IfData.kTYPE.Clothes) ?? new List<IfData>();

    public void UpdateIfDataState()
    {
        if (m_Data == null || m_Data.IF.Count == 0) return;
        var clothes = Clothes();
        if (clothes.Count == 0) return;
        m_RootOfOne?.SetActive(false);
        m_RootOfTwo?.SetActive(false);
        if (clothes.Count == 1)
        {
            m_RootOfOne?.SetActive(true);
            m_IfFormat.UpdateUI(clothes[0].NEED_INDEX);
            return;
        }
        m_RootOfTwo?.SetActive(true);
        // Stops at the shorter of the two lists: with three costumes and two marks, two are drawn,
        // yet the third still counts for the lock.
        for (var k = 0; k < clothes.Count && k < m_ListOfIfFormat.Count; k++) m_ListOfIfFormat[k].UpdateUI(clothes[k].NEED_INDEX);
    }

    /// <summary>Does the player hold every costume the date names (no shop popup)?</summary>
    public bool GetOwnIfDataItemAll() =>
        Clothes().TrueForAll(c => DataManager.Instance.HasItemQty(c.NEED_INDEX, c.NEED_QTY, false, UIShop.kNOTIFY.ShowShopPackage));

    public void UpdateStar()
    {
        if (m_LabelOfStar == null || m_Data == null) return;
        m_LabelOfStar.Text = DataManager.Instance.IsClearStoryAll(m_Data.INDEX) ? kSTAR_CLEAR_TEXT : kDEFAULT_FORMAT_TEXT;
    }

    /// <summary>With every costume the episode starts on the server and plays; without, the missing costumes are named and nothing is sent.</summary>
    public void OnTouchEvent()
    {
        if (m_Data == null || !IsTouchable) return;
        // The callbacks run later, when m_Data may have been cleared or refilled, so they use this
        // local copy.
        var data = m_Data;
        if (GetOwnIfDataItemAll())
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.EPISODE_INTO, 1f);
            // Set before the request goes out, so a second tap cannot send another one; both the
            // success and the failure callback open the card again.
            IsTouchable = false;
            NetworkManager.Instance.ReqStartStory(data.INDEX, () =>
            {
                IsTouchable = true;
                StoryManager.Instance.EnterStory(data.INDEX, () =>
                {
                    // Runs as EnterStory's callback, so the map, the lobby and this picker stay up
                    // until then.
                    ChapterHooks.HideMapAndLobby();
                    GameManager.Instance.Pop<UISpecialSelector>();
                });
            }, () =>
            {
                IsTouchable = true;
                ChapterHooks.ShowToast(kTEXT_START_FAILED);
            });
            return;
        }
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
        // UpdateDateEpisode goes along as the refresh: it reads the held items anew and redraws
        // marks and lock.
        ChapterHooks.ShowCostumesNeeded(data.IF, UpdateDateEpisode);
    }
}
