using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One picture of the diary: shaded and locked until owned, a red dot while its reward waits, the viewer on a touch.</summary>
public partial class UIDiarySlot : WObject
{
    public const int kSTRING_NEED_OWN = 5007;
    public const int kSTRING_NEED_HIDDEN_ENDING = 5020;
    public const int kSTRING_NEED_CHANGE_SHOP = 5026;
    public static readonly Vector2 kTITLE_SIZE = new(305, 528);
    public static readonly Vector2 kCUTSCENE_HORIZONTAL_SIZE = new(445, 198);
    public static readonly Vector2 kCUTSCENE_MIDDLE_SIZE = new(305, 246);
    public static readonly Vector2 kCUTSCENE_FULL_SIZE = new(305, 661);
    /// <summary>What the frame adds around a picture: a margin and the band for the title and the line under it.</summary>
    public static readonly Vector2 kFRAME_PADDING = new(16, 104);
    public const float kCELL_GAP = 20;

    public WidgetCollider? m_Collider;
    public DiarySlotFormat m_CutSceneFormat = new();
    public DiarySlotFormat m_IllustFormat = new();
    public GalleryData? m_Data;
    public DiarySlotFormat? m_CurrentSlotFormat;

    public override void DisposeObject()
    {
        m_Data = null;
        m_CurrentSlotFormat = null;
        PoolManager.Instance.Push<UIDiarySlot>(this);
    }

    public void UpdateUI(GalleryData? data)
    {
        if (data == null) return;
        m_Data = data;
        m_CutSceneFormat.m_RootOfSlot?.SetActive(false);
        m_IllustFormat.m_RootOfSlot?.SetActive(false);
        m_CurrentSlotFormat = data.CHARACTER == (int)kCHARACTER.Player ? m_CutSceneFormat : m_IllustFormat;
        m_CurrentSlotFormat.m_RootOfSlot?.SetActive(true);
        CacheGameObject.Name = data.DIARY_ORDER.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateUI();
        UpdateState();
        Show();
    }

    public void UpdateUI()
    {
        if (m_Data == null || m_CurrentSlotFormat == null) return;
        UpdateIllust();
        var f = m_CurrentSlotFormat;
        var size = GetSlotSize();
        if (f.m_SpriteOfSlotBG != null) f.m_SpriteOfSlotBG.Size = size;
        if (m_Collider != null) m_Collider.Size = size;
        var text = TextManager.Instance;
        var picture = f.m_TextureOfIllust?.Size ?? Vector2.Zero;
        var bottom = -size.Y / 2;
        if (f.m_TextureOfIllust != null) f.m_TextureOfIllust.Transform.LocalPosition = new Vector3(0, size.Y / 2 - kFRAME_PADDING.X / 2 - picture.Y / 2, 0);
        if (f.m_LabelOfTitle != null)
        {
            f.m_LabelOfTitle.Text = text.GetBundleText(m_Data.REPLAY.TITLE_INDEX);
            f.m_LabelOfTitle.Width = size.X - 24;
            f.m_LabelOfTitle.Transform.LocalPosition = new Vector3(0, bottom + 64, 0);
        }
        if (f.m_LabelOfExplanation != null)
        {
            f.m_LabelOfExplanation.Text = text.GetBundleText(m_Data.REPLAY.EXPLANATION_INDEX);
            f.m_LabelOfExplanation.Width = size.X - 24;
            f.m_LabelOfExplanation.Transform.LocalPosition = new Vector3(0, bottom + 28, 0);
        }
        if (f.m_RootOfLock != null) f.m_RootOfLock.Transform.LocalPosition = f.m_TextureOfIllust?.Transform.LocalPosition ?? Vector3.Zero;
        if (f.m_RootOfLock?.GetComponent<Sprite>() is { } shade) shade.Size = picture;
        if (f.m_RootOfRedDot != null) f.m_RootOfRedDot.Transform.LocalPosition = new Vector3(size.X / 2 - 10, size.Y / 2 - 10, 0);
    }

    /// <summary>The cell's frame: the picture's size and the band for its texts.</summary>
    public Vector2 GetSlotSize() => (m_CurrentSlotFormat?.m_TextureOfIllust?.Size ?? kCUTSCENE_FULL_SIZE) + kFRAME_PADDING;

    public void UpdateIllust()
    {
        var texture = m_CurrentSlotFormat?.m_TextureOfIllust;
        if (m_Data == null || texture == null) return;
        var isCutScene = m_Data.CHARACTER == (int)kCHARACTER.Player;
        texture.Texture = null;
        // A name from the tables is a bundle key, never a path of its own.
        if (BundleKey.IsName(m_Data.REPLAY.IMAGE_NAME))
            SpriteManager.Instance.UpdateIllustTexture(texture, m_Data.REPLAY.IMAGE_NAME, isCutScene, false);
        var aspect = texture.Texture is { } t && t.Height > 0 ? (float)t.Width / t.Height : float.NaN;
        var size = isCutScene ? GetResizedVector(aspect) : kCUTSCENE_FULL_SIZE;
        texture.Size = new Vector2((int)size.X, (int)size.Y);
        // Without its picture the cell keeps its frame and shows the paper instead.
        texture.Color = texture.Texture == null ? Palette.PaperShade : Color.White;
    }

    /// <summary>The cut scene's size by its aspect ratio (width over height): 2 and above is the wide size, a ratio that is not a number the full one.</summary>
    public static Vector2 GetResizedVector(float aspect)
    {
        if (float.IsNaN(aspect) || aspect < 0.5f) return kCUTSCENE_FULL_SIZE;
        if (aspect < 1f) return kTITLE_SIZE;
        if (aspect < 2f) return kCUTSCENE_MIDDLE_SIZE;
        return kCUTSCENE_HORIZONTAL_SIZE;
    }

    public bool IsOwned => m_Data != null && DataManager.Instance.UserData != null && DataManager.Instance.IsOwnIllust(m_Data.ITEM_CODE);

    /// <summary>An owned picture with a reward shows the red dot until its reward is claimed.</summary>
    public bool HasRedDot
    {
        get
        {
            if (m_Data == null || !IsOwned || m_Data.REWARD.ITEM_CODE == 0) return false;
            var record = DataManager.Instance.UserData!.ILLUST_REWARD?.Find(r => r.ITEM_CODE == m_Data.ITEM_CODE);
            return record == null || !record.IS_REWARD;
        }
    }

    public void UpdateState()
    {
        if (m_CurrentSlotFormat == null) return;
        m_CurrentSlotFormat.m_RootOfLock?.SetActive(!IsOwned);
        m_CurrentSlotFormat.m_RootOfRedDot?.SetActive(HasRedDot);
    }

    public void OnTouch()
    {
        if (m_Data == null) return;
        if (IsOwned)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
            ShowIllust();
        }
        else
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            ShowLockToast();
        }
    }

    public static int LockToastCode(kREPLAY_TYPE kind) => kind switch
    {
        kREPLAY_TYPE.Bonus => kSTRING_NEED_HIDDEN_ENDING,
        kREPLAY_TYPE.Title => kSTRING_NEED_CHANGE_SHOP,
        _ => kSTRING_NEED_OWN,
    };

    public void ShowLockToast()
    {
        if (m_Data == null) return;
        PoolManager.Instance.Pop<UIToast>()?.Show(LockToastCode(m_Data.REPLAY.REPLAY_TYPE), null, 0f, false);
    }

    public void ShowIllust()
    {
        if (m_Data == null) return;
        var data = m_Data;
        GameManager.Instance.Push<UIDiaryIllust>(Constants.kPREFAB_UI_DIARY_ILLUST);
        GameManager.Instance.GetObject<UIDiaryIllust>()?.UpdateUI(data);
    }

    /// <summary>The heading of a story grid of one replay kind.</summary>
    public static int ReplayTitleCode(kREPLAY_TYPE kind) => 1641 + (int)kind;
}
