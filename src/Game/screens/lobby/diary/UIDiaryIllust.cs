/*
 * Runs the full-screen viewer for one gallery entry. UpdateUI stores the entry, shows its clip or
 * else its picture, and sets up the replay button and the reward plate. Both claim buttons end in
 * ReqRewardIllust, the rewarded video coming first for one of them, and the answer redraws the
 * plate from the user's records. IsWaiting ties these steps together: while it is set, no further
 * claim or replay starts and the viewer can't be closed.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A collected picture or clip shown full screen: its replay, a look without the buttons, and its one-time reward, plain or doubled after a video.</summary>
public partial class UIDiaryIllust : WLayer
{
    public enum kNOTIFY { UpdaterRewardState = 0 }

    public const string kSPINE_PATH = "Spine/";

    public Sprite? m_SpriteOfItem;
    public Label? m_LabelOfQty;
    public SceneObject? m_RootOfItemDisable;
    public TextureWidget? m_Texture;
    public TextureWidget? m_TextureBG;
    public VideoPlayer? m_VideoPlayer;
    /// <summary>Where the clip's frames are drawn.</summary>
    public TextureWidget? m_TextureOfVideo;
    public SceneObject? m_RootOfGUI;
    public SceneObject? m_RootOfViewMode;
    public SceneObject? m_RootOfReplay;
    public SceneObject? m_RootOfReward;
    public SceneObject? m_RootOfAd;
    public SceneObject? m_RootOfDisable;
    public SceneObject? m_RootOfRewardUI;
    public Label? m_LabelOfTitle;
    public GalleryData? m_Data;
    /// <summary>True from a claim's sending (or its video's start) until its answer: a second touch sends nothing.</summary>
    public bool IsWaiting { get; private set; }

    public void UpdateUI(GalleryData data)
    {
        m_Data = data;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = TextManager.Instance.GetBundleText(data.REPLAY.TITLE_INDEX);
        UpdateBG();
        // A direction index of 0 means there is no story to replay, and a reward item code of 0
        // below means there is no reward.
        m_RootOfReplay?.SetActive(data.REPLAY.DIRECTION_INDEX != 0);
        m_RootOfRewardUI?.SetActive(data.REWARD.ITEM_CODE != 0);
        UpdateItem();
    }

    /// <summary>
    /// The clip alone would not tell, since UpdateBG hides the player without clearing the clip of
    /// an earlier entry.
    /// </summary>
    public bool IsVideo => m_VideoPlayer is { Clip: not null } && m_VideoPlayer.SceneObject.ActiveSelf;

    /// <summary>
    /// Shows the entry's clip if the bundle has one under its image name, and the still picture
    /// with its backdrop otherwise.
    /// </summary>
    public void UpdateBG()
    {
        // All three are hidden before any return, so an entry without a usable image name shows
        // nothing left from the one before.
        m_VideoPlayer?.SceneObject.SetActive(false);
        m_Texture?.SceneObject.SetActive(false);
        m_TextureBG?.SceneObject.SetActive(false);
        if (m_Data == null) return;
        var name = m_Data.REPLAY.IMAGE_NAME;
        if (!BundleKey.IsName(name)) return;
        var clip = ResourceManager.Instance.LoadBundle<VideoClip>(kBUNDLE.Spine, kSPINE_PATH + name, ".mp4");
        if (clip != null && m_VideoPlayer != null)
        {
            m_VideoPlayer.Clip = clip;
            m_VideoPlayer.IsLooping = true;
            m_VideoPlayer.SceneObject.SetActive(true);
            // Stopping first makes the clip begin anew even if the player was already running.
            m_VideoPlayer.Stop();
            m_VideoPlayer.Play();
            if (m_TextureOfVideo != null) m_TextureOfVideo.Texture = m_VideoPlayer.Texture;
            return;
        }
        if (m_Texture != null)
        {
            SpriteManager.Instance.UpdateIllustTexture(m_Texture, name, true, true);
            m_Texture.SceneObject.SetActive(true);
        }
        if (m_TextureBG != null)
        {
            // The size is put back after the call, so the backdrop keeps its stretched square
            // whatever the texture update does to it.
            var size = m_TextureBG.Size;
            SpriteManager.Instance.UpdateIllustBGTexture(m_TextureBG, m_Data.REPLAY);
            m_TextureBG.Size = size;
            m_TextureBG.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        base.Update();
        // The player renews its texture as frames come; the widget shows whichever is current.
        if (m_TextureOfVideo != null && m_VideoPlayer != null && !ReferenceEquals(m_TextureOfVideo.Texture, m_VideoPlayer.Texture))
            m_TextureOfVideo.Texture = m_VideoPlayer.Texture;
    }

    /// <summary>
    /// Records are found by the picture's own item code, not by that of the reward item. Null when
    /// there is no entry, no user data, no list or no match.
    /// </summary>
    public UserNoteData? RewardRecord =>
        m_Data == null ? null : DataManager.Instance.UserData?.ILLUST_REWARD?.Find(r => r.ITEM_CODE == m_Data.ITEM_CODE);

    public void UpdateItem()
    {
        if (m_Data == null) return;
        if (m_SpriteOfItem != null) SpriteManager.Instance.UpdateItem(m_SpriteOfItem, m_Data.REWARD.ITEM_CODE, false);
        if (m_LabelOfQty != null) m_LabelOfQty.Text = "×" + m_Data.REWARD.QTY.ToString(CultureInfo.InvariantCulture);
        // Without a record the buttons stay as they are.
        if (RewardRecord is not { } record) return;
        m_RootOfAd?.SetActive(!record.IS_REWARD);
        m_RootOfReward?.SetActive(!record.IS_REWARD);
        m_RootOfDisable?.SetActive(record.IS_REWARD);
        m_RootOfItemDisable?.SetActive(record.IS_REWARD);
    }

    public void OnTouchReplay()
    {
        if (m_Data == null || IsWaiting) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // The viewer, diary and lobby are hidden inside the callback, so they stay up until
        // StoryManager calls it.
        StoryManager.Instance.EnterReplay(m_Data.REPLAY.DIRECTION_INDEX, () =>
        {
            m_VideoPlayer?.Stop();
            Hide();
            GameManager.Instance.Hide<UIDiary>();
            GameManager.Instance.Hide<UILobby>();
        });
    }

    public void OnTouchView()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        m_RootOfGUI?.SetActive(false);
        m_RootOfViewMode?.SetActive(true);
    }

    public override void OnEscapeEvent()
    {
        // A missing GUI group counts as visible, so the viewer can still be closed. Waiting blocks
        // only the closing; leaving view mode works during a claim.
        if (m_RootOfGUI is not { ActiveSelf: false })
        {
            if (IsWaiting) return;
            GameManager.Instance.Pop<UIDiaryIllust>();
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        m_RootOfGUI.SetActive(true);
        m_RootOfViewMode?.SetActive(false);
    }

    public void OnTouchReward()
    {
        if (IsWaiting) return;
        ReqRewardIllust(false);
    }

    public void OnTouchAd()
    {
        if (IsWaiting) return;
        // Set before the video starts, so a second touch can't open another one or send a plain
        // claim meanwhile.
        IsWaiting = true;
        AdManager.Instance.ShowRewardedVideo(state =>
        {
            // Has to be cleared before ReqRewardIllust, which returns at once while it is set. It
            // also frees the buttons when the video earned no reward.
            IsWaiting = false;
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (AdManager.Instance.IsNotRewardState(state)) return;
            ReqRewardIllust(true);
        });
    }

    public void ReqRewardIllust(bool isAd)
    {
        if (m_Data == null || IsWaiting) return;
        // Kept for the callback, because DisposeObject may clear m_Data before the answer comes.
        var data = m_Data;
        IsWaiting = true;
        GameManager.Instance.Notify<UIDiary>(UIDiary.kNOTIFY.RevertTab);
        NetworkManager.Instance.ReqRewardIllust(data.ITEM_CODE, isAd, () =>
        {
            IsWaiting = false;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.REWARD, 1f);
            if (data.CHARACTER == (int)kCHARACTER.Player) EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.REWARD_STORY);
            // Reads the record again, so the plate changes only if the user data already holds the
            // claim. After a disposal m_Data is null and this does nothing.
            UpdateItem();
        }, () =>
        {
            IsWaiting = false;
            // An advertisement claim that fails is told of by the paid-request popup.
            if (!isAd) LobbyHooks.ShowRequestFailed();
        });
    }

    public override void DisposeObject()
    {
        if (m_VideoPlayer != null)
        {
            m_VideoPlayer.Stop();
            m_VideoPlayer.Clip = null;
        }
        if (m_TextureOfVideo != null) m_TextureOfVideo.Texture = null;
        if (m_Texture != null) m_Texture.Texture = null;
        if (m_TextureBG != null) m_TextureBG.Texture = null;
        m_Data = null;
        base.DisposeObject();
    }
}
