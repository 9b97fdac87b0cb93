using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The end of an episode: the clear request, its rewards, the fade out and the way back; and the story's music and sound.</summary>
public partial class StoryManager
{
    /// <summary>Rewards of the last finished episode left for the lobby to show.</summary>
    public Queue<ItemQtyData>? ClearRewards;

    public Coroutine? m_CoroutineStopBGM;
    public Coroutine? m_CoroutineStopEffect;

    // A clear request is on its way: a second tap must not send another.
    private bool m_IsFinishing;

    public override void FinishEpisode(VNStoryData.kESCAPE escapeType, bool giveUp)
    {
        var data = m_CurrentDirection;
        if (escapeType == VNStoryData.kESCAPE.Prologue && data?.TYPE == DirectionData.kTYPE.Prologue)
        {
            m_EscapeType = VNStoryData.kESCAPE.None;
            MoveToNext(false);
            return;
        }
        if (data == null || m_IsFinishing) return;
        AdManager.Instance.HideBanner();
        if (giveUp || m_IsReplay)
        {
            ClearRewards = null;
            EscapeStory(giveUp);
            return;
        }
        m_IsFinishing = true;
        NetworkManager.Instance.ReqClearStory(data, rewards =>
        {
            m_IsFinishing = false;
            EventManager.Instance.StoryEvent(data.DIRECTION_FILE, false);
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
            GameManager.Instance.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateRedDot);
            GameManager.Instance.Notify<UIDiary>(UIDiary.kNOTIFY.UpdateIllust);
            if (data.TYPE is DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.Hidden or DirectionData.kTYPE.CharacterEnding or DirectionData.kTYPE.NormalEnding)
            {
                RewardHooks.PushItemPopup(rewards, () =>
                {
                    ClearRewards = null;
                    EscapeStory(giveUp);
                });
                return;
            }
            ClearRewards = rewards;
            EscapeStory(giveUp);
        }, () =>
        {
            // The story stays as it was; the next tap sends the clear again.
            m_IsFinishing = false;
            DataHooks.ShowToast(kTEXT_ENTER_FAILED);
        });
    }

    /// <summary>The fade out; once it has closed, the leaving steps.</summary>
    public void EscapeStory(bool isGiveUp)
    {
        var data = m_CurrentDirection;
        var wasReplay = m_IsReplay;
        m_CurrentDirection = null;
        m_ListOfSelectIndex.Clear();
        PushOrGet<UIFade>(Constants.kPREFAB_UI_COMMON_FADE, fade => fade.SetDisposeCallback(() => LeaveStory(data, isGiveUp, wasReplay)));
        if (!GameManager.Instance.HasKey<UIFade>()) LeaveStory(data, isGiveUp, wasReplay);
    }

    private void LeaveStory(DirectionData? data, bool isGiveUp, bool wasReplay)
    {
        DisposeState();
        Hide();
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowMenuButton);
        FinishBGM();
        FinishEffect();
        GameManager.Instance.Pop<UIStoryOption>();
        HideShadowCurtain();
        var next = GetNextDirectionData();
        // The bad ending itself stays the next episode once played (it leads nowhere): it must not start again.
        if (next != null && next.TYPE == DirectionData.kTYPE.BadEnding && next.INDEX != data?.INDEX && !wasReplay && !isGiveUp)
        {
            NetworkManager.Instance.ReqStartStory(next.INDEX, () => EnterStory(next.INDEX, null), BackToLobbyAfterFailure);
            return;
        }
        if (wasReplay)
        {
            // Back where the replay was chosen: the illustration viewer over the diary and the lobby.
            m_IsReplay = false;
            GameManager.Instance.Show<UIDiaryIllust>();
            GameManager.Instance.Show<UIDiary>();
            GameManager.Instance.Show<UILobby>();
            return;
        }
        if (!isGiveUp && data != null && data.REWARD.Count > 0 && UIEndingIllust.IsEndingIllustEpisode(data) && UIEndingIllust.Open(data.INDEX)) return;
        var branch = DataManager.Instance.UserStoryData?.BRANCH;
        if (!isGiveUp && data != null && branch != null && branch.SELECT_LOCATION == data.INDEX)
        {
            // The lobby comes back even when the reset fails: the next finish asks for it again.
            NetworkManager.Instance.ReqBranchDataReset(ShowLobbyAfterAd, () =>
            {
                DataHooks.ShowToast(kTEXT_ENTER_FAILED);
                ShowLobbyAfterAd();
            });
            return;
        }
        ShowLobbyAfterAd();
    }

    private void BackToLobbyAfterFailure()
    {
        DataHooks.ShowToast(kTEXT_ENTER_FAILED);
        ShowLobby();
    }

    private void ShowLobbyAfterAd()
    {
        if (IsInterstitialDue())
        {
            OnShowInterstitial?.Invoke();
            AdManager.Instance.ShowInterstitial(ShowLobby);
        }
        else ShowLobby();
    }

    /// <summary>Leaving an episode shows an interstitial once the episode the value table names is cleared in this round.</summary>
    public static bool IsInterstitialDue()
    {
        var index = TableManager.Instance.GetValue(Constants.kVALUE_START_AD_IS_EPISODE_INDEX);
        return index != 0 && DataManager.Instance.IsClearStory(index);
    }

    /// <summary>Raised when leaving an episode brings the lobby back, and when it first shows an interstitial.</summary>
    public static event Action? OnShowLobby, OnShowInterstitial;

    /// <summary>Brings back the lobby and the chapter map.</summary>
    public void ShowLobby()
    {
        OnShowLobby?.Invoke();
        GameManager.Instance.Show<UILobby>();
        GameManager.Instance.Show<UIChapter>();
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
    }

    // ---- music and story sound ----

    public override void PlayBGM(VNSoundData data)
    {
        if (string.IsNullOrEmpty(data.BGM)) return;
        if (m_CoroutineStopBGM != null)
        {
            StopCoroutine(m_CoroutineStopBGM);
            m_CoroutineStopBGM = null;
            FinishBGM();
        }
        if (data.BGM == kSOUND_FADE_OUT) m_CoroutineStopBGM = StartCoroutine(FadeOutBGM());
        else SoundManager.Instance.PlayBGM(kBUNDLE.BGM, data.BGM);
    }

    public override void PlayEffect(VNSoundData data)
    {
        if (string.IsNullOrEmpty(data.SFX)) return;
        if (m_CoroutineStopEffect != null)
        {
            StopCoroutine(m_CoroutineStopEffect);
            m_CoroutineStopEffect = null;
            FinishEffect();
        }
        if (data.SFX == kSOUND_FADE_OUT) m_CoroutineStopEffect = StartCoroutine(FadeOutEffect());
        else SoundManager.Instance.PlayStoryEffect(kBUNDLE.SFX, data.SFX, 1f);
    }

    public void FinishBGM()
    {
        SoundManager.Instance.StopBGM();
        SoundManager.Instance.SetBGMVolume(DataManager.Instance.m_SettingData.BGM_VOLUMN);
    }

    public void FinishEffect()
    {
        SoundManager.Instance.StopStoryEffect();
        SoundManager.Instance.SetStoryEffectVolume(DataManager.Instance.m_SettingData.SFX_VOLUMN);
    }

    public IEnumerator FadeOutBGM()
    {
        var t = 2f;
        var settings = DataManager.Instance.m_SettingData;
        while (true)
        {
            if (t < 0f)
            {
                m_CoroutineStopBGM = null;
                FinishBGM();
                yield break;
            }
            t -= Time.DeltaTime;
            SoundManager.Instance.SetBGMVolume(MathF.Max(0f, settings.BGM_VOLUMN * t / 2f));
            yield return null;
        }
    }

    public IEnumerator FadeOutEffect()
    {
        var t = 2f;
        var settings = DataManager.Instance.m_SettingData;
        while (true)
        {
            if (t < 0f)
            {
                m_CoroutineStopEffect = null;
                FinishEffect();
                yield break;
            }
            t -= Time.DeltaTime;
            SoundManager.Instance.SetStoryEffectVolume(MathF.Max(0f, settings.SFX_VOLUMN * t / 2f));
            yield return null;
        }
    }
}
