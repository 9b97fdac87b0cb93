/*
 * Runs the title card and hands over to the episode through a callback. After Initialization has
 * hidden the top bar and every style, UpdateUI stores the data and callback, dresses the card and
 * starts both the clip and a fallback timer. The clip's end event and the timer meet in
 * EndAnimationEvent, where m_IsEnded lets only the first one through. That call invokes the
 * callback, brings the top bar back and starts the short wait before the layer is popped.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The card that opens an episode: its title, chapter and number in the look of its chapter or kind,
/// with the opening sound. When its animation ends the episode starts and the card closes a moment later.
/// </summary>
public partial class UIStoryLogo : WLayer, IAnimationEventReceiver
{
    /// <summary>
    /// Filled with the style's chapter index, not the episode's: chapter 7 uses style 3 and so
    /// storylogo_episode_3.
    /// </summary>
    public const string kSPRITE_FORMAT_STORY_LOGO = "storylogo_episode_{0}";
    /// <summary>
    /// The template puts this same name on the clip's last moment, and OnAnimationEvent compares
    /// against it.
    /// </summary>
    public const string kEVENT_END_ANIMATION = "EndAnimationEvent";

    /// <summary>
    /// Order matters: the first entry is the fallback for an episode that matches no style.
    /// </summary>
    public List<EpisodeLogo> m_ListEpisodeLogo = new();
    public Label? m_LabelEpisodeName;
    public Label? m_LabelOfChapterName;
    public Sprite? m_SpriteOfGradient;
    public Sprite? m_SpriteOfGradientTop;
    public TextureWidget? m_TextureOfDeco;
    public List<Sprite> m_ListOfDecoSprite = new();
    public Sprite? m_SpriteOfMainImageFont;
    public Label? m_LabelOfMainNumber;
    public Label? m_LabelOfEndingNumber;
    public KeyframeAnimator? m_Animator;

    private Action? m_EndAnimationCallback;
    private DirectionData? m_Data;
    /// <summary>
    /// Set by the first end to arrive, so the later one does nothing; UpdateUI clears it when it
    /// starts a card with data.
    /// </summary>
    private bool m_IsEnded;

    /// <summary>The style the card shows; none before it is built.</summary>
    public EpisodeLogo? CurrentLogo { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowSettingButton);
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.HideTopBar);
        // No style may show before UpdateUI has chosen one.
        foreach (var logo in m_ListEpisodeLogo) logo.Root?.SetActive(false);
    }

    public void UpdateUI(DirectionData? data, Action? callback)
    {
        if (data == null)
        {
            // Nothing to title: hand over at once.
            m_EndAnimationCallback = callback;
            // Runs the callback before UpdateUI returns, without sound or animation; the card
            // still closes through the usual 0.1 s wait.
            EndAnimationEvent();
            return;
        }
        m_Data = data;
        m_EndAnimationCallback = callback;
        m_IsEnded = false;
        UpdateLogoUI();
        var sound = data.TYPE == DirectionData.kTYPE.Special ? kSFX.DATE_INTO : kSFX.EPISODE_INTO;
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, sound, 1f);
        // Data, callback and the cleared flag are all set by now, because a clip of length 0 can
        // reach its end event right away.
        m_Animator?.Play(kCLIP_NAME);
        // A card whose animation never raises its end event must still start the episode.
        var length = m_Animator?.Current?.Length ?? kCLIP_LENGTH;
        // Started even if the clip has ended already; the routine checks m_IsEnded when its time
        // is up. Without an animator the wait is 3.0 + 0.5 s.
        StartCoroutine(EndFallbackRoutine(length + kEND_FALLBACK_GRACE));
    }

    /// <summary>The style for an episode: gift outside the chapters, kind styles, then the chapter's own.</summary>
    public EpisodeLogo? GetEpisodeLogoData(DirectionData data)
    {
        // Tested before the type, so a BadEnding or Special with chapter 0 also gets the gift
        // style.
        if (data.CHAPTER == 0) return m_ListEpisodeLogo.Find(l => l.EpisodeType == DirectionData.kTYPE.Gift);
        switch (data.TYPE)
        {
            case DirectionData.kTYPE.BadEnding:
            case DirectionData.kTYPE.Special:
            case DirectionData.kTYPE.Hidden:
            case DirectionData.kTYPE.Event:
                return m_ListEpisodeLogo.Find(l => l.EpisodeType == data.TYPE);
            // Both endings share one look; there is no separate style for the normal one.
            case DirectionData.kTYPE.NormalEnding:
                return m_ListEpisodeLogo.Find(l => l.EpisodeType == DirectionData.kTYPE.BadEnding);
        }
        // Chapters 5 to 8 reuse 1 to 4, so 7 becomes 3. Chapter 9 becomes 5, finds nothing among
        // the template's styles and returns null, which the caller replaces with the first style.
        var chapter = data.CHAPTER > 4 ? data.CHAPTER - 4 : data.CHAPTER;
        return m_ListEpisodeLogo.Find(l => l.ChapterIndex == chapter);
    }

    private void UpdateLogoUI()
    {
        if (m_Data == null) return;
        // A chapter without a style of its own takes the first rather than showing nothing.
        var logo = GetEpisodeLogoData(m_Data) ?? (m_ListEpisodeLogo.Count > 0 ? m_ListEpisodeLogo[0] : null);
        // Set even when null, so CurrentLogo does not keep the style of an earlier call.
        CurrentLogo = logo;
        if (logo == null) return;
        foreach (var other in m_ListEpisodeLogo) other.Root?.SetActive(ReferenceEquals(other, logo));
        if (m_LabelEpisodeName != null)
        {
            m_LabelEpisodeName.Text = TextManager.Instance.GetBundleText(m_Data.INDEX);
            m_LabelEpisodeName.Color = logo.TitleColor;
        }
        if (m_LabelOfChapterName != null)
        {
            // This asks for the episode's chapter, while the image below asks for the style's. A
            // Special episode in chapter 3 therefore shows its chapter name but no chapter image.
            var hasChapter = m_Data.CHAPTER != 0;
            m_LabelOfChapterName.SceneObject.SetActive(hasChapter);
            if (hasChapter)
            {
                m_LabelOfChapterName.Text = UtilManagerExtension.GetChapterName((kCHAPTER)m_Data.CHAPTER, false);
                m_LabelOfChapterName.Color = logo.ChapterColor;
            }
        }
        if (m_SpriteOfMainImageFont != null)
        {
            m_SpriteOfMainImageFont.SceneObject.SetActive(logo.ChapterIndex != 0);
            if (logo.ChapterIndex != 0)
            {
                var name = string.Format(CultureInfo.InvariantCulture, kSPRITE_FORMAT_STORY_LOGO, logo.ChapterIndex);
                SpriteManager.Instance.UpdateCommon(m_SpriteOfMainImageFont, name, false, 0);
                m_SpriteOfMainImageFont.Color = logo.SpriteDecoColor.WithAlpha(0.45f);
            }
        }
        if (m_TextureOfDeco != null) m_TextureOfDeco.Color = logo.TextureDecoColor;
        if (m_SpriteOfGradient != null) m_SpriteOfGradient.Color = logo.GradientBottomColor;
        if (m_SpriteOfGradientTop != null) m_SpriteOfGradientTop.Color = logo.GradientTopColor;
        // Only red, green and blue are replaced, so each lamp keeps its own alpha.
        foreach (var deco in m_ListOfDecoSprite) deco.Color = deco.Color with { R = logo.SpriteDecoColor.R, G = logo.SpriteDecoColor.G, B = logo.SpriteDecoColor.B };

        // Both are hidden first, so a repeated call leaves no number from the previous episode and
        // the early return below shows none.
        m_LabelOfMainNumber?.SceneObject.SetActive(false);
        m_LabelOfEndingNumber?.SceneObject.SetActive(false);
        // Gift, Special and Event fall to the default and carry no number.
        var number = m_Data.TYPE switch
        {
            DirectionData.kTYPE.Prologue or DirectionData.kTYPE.Main or DirectionData.kTYPE.Hidden or DirectionData.kTYPE.CharacterEnding => m_LabelOfMainNumber,
            DirectionData.kTYPE.BadEnding or DirectionData.kTYPE.NormalEnding => m_LabelOfEndingNumber,
            _ => null,
        };
        if (number == null) return;
        number.SceneObject.SetActive(true);
        number.Color = logo.NumberGradientTopColor;
        number.Effect = logo.NumberEffect;
        number.EffectColor = logo.NumberEffectColor;
        number.Text = "[i]" + UtilManagerExtension.GetEpisodeNumber(m_Data) + "[/i]";
    }

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        // Events with other names are ignored, so more can be added to the clip without ending the
        // card.
        if (name == kEVENT_END_ANIMATION) EndAnimationEvent();
    }

    /// <summary>The animation's end: the episode starts, the top bar returns, and the card closes 0.1 s later.</summary>
    public void EndAnimationEvent()
    {
        if (m_IsEnded) return;
        m_IsEnded = true;
        // The field is emptied before the call, so a callback that leads back here cannot run a
        // second time. The callback runs ahead of the top bar and the closing wait; if it throws,
        // neither of those happens.
        var callback = m_EndAnimationCallback;
        m_EndAnimationCallback = null;
        callback?.Invoke();
        GameManager.Instance.Notify<UITopBar>(UITopBar.kNOTIFY.ShowTopBar);
        StartCoroutine(PopStoryLogoRoutine(0.1f));
    }

    private IEnumerator EndFallbackRoutine(float wait)
    {
        var time = 0f;
        // Adds up frame times, so the wait ends on the first frame that reaches it and may
        // overshoot slightly.
        while (time < wait)
        {
            yield return null;
            time += Time.DeltaTime;
        }
        if (!m_IsEnded) EndAnimationEvent();
    }

    /// <summary>
    /// Keeps the card up briefly while the episode starts underneath. At 40 ms a frame, a wait of
    /// 0.1 ends on the third frame, at 0.12 s.
    /// </summary>
    private IEnumerator PopStoryLogoRoutine(float wait)
    {
        var time = 0f;
        while (time < wait)
        {
            yield return null;
            time += Time.DeltaTime;
        }
        GameManager.Instance.Pop<UIStoryLogo>();
    }

    /// <summary>Hides every direct child, waits a frame and shows them again (restarts their own animations).</summary>
    public IEnumerator AwakingChildRoutine(SceneObject root)
    {
        SetActiveChild(root, false);
        yield return null;
        // Shows each direct child, including one that was hidden before the routine ran.
        SetActiveChild(root, true);
    }

    public void SetActiveChild(SceneObject root, bool isActive)
    {
        // Loops over a copy, so a child that changes the list while being switched does not break
        // the loop. Deeper descendants are not visited.
        foreach (var child in root.Transform.Children.ToArray()) child.SceneObject.SetActive(isActive);
    }
}
