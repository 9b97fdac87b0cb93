/*
 * Plays favour changes on screen, one per run of the animation clip. UpdateUI prepares the faces
 * and the old gauge level, then the clip's events arrive in OnAnimationEvent and start the
 * particles, gauge movement and sound. The last event takes the next change from the queue or
 * closes the effect. The current character, value and sign are shared fields, so UpdateUI must run
 * before the events do. For characters with a favour scale, the change must already be in the
 * stored favour, because the old level is found by subtracting it.
 */
using System.Collections;
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Shows a favour change of one character: faces, a moving gauge, particles and a sound; one change at a time.</summary>
public partial class UIFavorEffect : WLayer, IAnimationEventReceiver
{
    public const int kINDEX_FACE_BEGIN = 0;
    public const int kINDEX_FACE_END = 1;
    public const string kSPRITE_FACE_NORMAL_FORMAT = "LOVE_NORMAL_{0}";
    public const string kSPRITE_FACE_INCREASE_FORMAT = "LOVE_UP_{0}";
    public const string kSPRITE_FACE_DECREASE_FORMAT = "LOVE_DOWN_{0}";
    /// <summary>
    /// Added to every fill level, so the gauge still shows a sliver at zero favour.
    /// </summary>
    public const float kFILL_AMOUNT_OFFSET = 0.05f;
    public const int kPARTICLE_COUNT_SMALL = 3;
    public const int kPARTICLE_COUNT_MIDDLE = 8;
    public const int kPARTICLE_COUNT_BIG = 15;
    public const string kCLIP_FAVOR = "Favor";

    public Sprite? m_SpriteOfGauge;
    public Sprite?[] m_SpriteOfFace = new Sprite?[2];
    public ParticleEmitter? m_ParticleOfIncrease;
    public ParticleEmitter? m_ParticleOfDecrease;
    public float m_FavorGaugeTime = 0.6f;
    public int m_CharacterIndex;
    public int m_FavorValue;
    public bool m_IsPositiveFavor;
    public Coroutine? m_GauageUpdateRoutine;
    /// <summary>
    /// Changes still waiting; the one on display has already been taken out. UpdateUI keeps the
    /// caller's queue itself and empties it as it goes.
    /// </summary>
    public Queue<ItemQtyData> m_QueueOfFavorEffect = new();

    /// <summary>Favour now, with what the running episode has added but not yet made final.</summary>
    public int CurrentFavor
    {
        get
        {
            var favor = DataManager.Instance.GetFavor(m_CharacterIndex);
            // Temporary favour counts only while an episode is playing.
            if (StoryManager.Instance.IsPlay()) favor += DataManager.Instance.GetTempFavor(m_CharacterIndex);
            return favor;
        }
    }

    public void UpdateUI(int characterIndex, int favorValue)
    {
        // Set before the fill is worked out, since CurrentFavor and Fraction both read
        // m_CharacterIndex.
        m_CharacterIndex = characterIndex;
        m_FavorValue = favorValue;
        m_IsPositiveFavor = UtilManagerExtension.IsPostive(favorValue);
        var code = characterIndex.ToString(CultureInfo.InvariantCulture);
        SetFace(kINDEX_FACE_BEGIN, string.Format(kSPRITE_FACE_NORMAL_FORMAT, code));
        SetFace(kINDEX_FACE_END, string.Format(m_IsPositiveFavor ? kSPRITE_FACE_INCREASE_FORMAT : kSPRITE_FACE_DECREASE_FORMAT, code));
        var fill = kFILL_AMOUNT_OFFSET;
        // Starts at the level before the change. With a maximum of 200, a current favour of 120
        // and a change of +20, the fill is 100 / 200 + 0.05 = 0.55. The player stays at the bare
        // offset.
        if (characterIndex != (int)kCHARACTER.Player) fill = kFILL_AMOUNT_OFFSET + Fraction(CurrentFavor - favorValue);
        if (m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = fill;
    }

    /// <summary>Shows the queue's changes one after another; an empty queue closes the effect.</summary>
    public void UpdateUI(Queue<ItemQtyData> queue)
    {
        m_QueueOfFavorEffect = queue;
        if (queue.Count == 0)
        {
            GameManager.Instance.Pop<UIFavorEffect>();
            return;
        }
        var first = queue.Dequeue();
        UpdateUI(first.ITEM_CODE, first.QTY);
    }

    private void SetFace(int index, string name)
    {
        var face = m_SpriteOfFace[index];
        if (face == null) return;
        DataHooks.UpdateCommonSprite(face, name);
    }

    // A character without a favour scale shows an empty gauge rather than dividing by zero.
    private float Fraction(int favor)
    {
        var max = TableManager.Instance.GetMaxFavor(m_CharacterIndex);
        return max == 0 ? 0f : (float)favor / max;
    }

    /// <summary>
    /// Sizes the burst by the amount of change, whatever its sign. With limits of 5 and 20, a
    /// change of 5 gives 3, 6 to 20 give 8, and 21 gives 15. The limits come from the VALUE table,
    /// where a missing row counts as 0.
    /// </summary>
    public int GetParticleCount()
    {
        var a = Math.Abs(m_FavorValue);
        if (a <= TableManager.Instance.GetValue(Constants.kVALUE_FAVOR_SMALL)) return kPARTICLE_COUNT_SMALL;
        if (a > TableManager.Instance.GetValue(Constants.kVALUE_FAVOR_MIDDLE)) return kPARTICLE_COUNT_BIG;
        return kPARTICLE_COUNT_MIDDLE;
    }

    public void OnAnimationPlayParticle()
    {
        if (m_IsPositiveFavor)
        {
            if (m_ParticleOfIncrease == null) return;
            m_ParticleOfIncrease.Rate = GetParticleCount();
            m_ParticleOfIncrease.SceneObject.SetActive(true);
            m_ParticleOfIncrease.Play();
        }
        else if (m_ParticleOfDecrease != null)
        {
            m_ParticleOfDecrease.SceneObject.SetActive(true);
            m_ParticleOfDecrease.Play();
        }
    }

    public void OnAnimationUpdateGauge()
    {
        float start, end;
        if (m_CharacterIndex == (int)kCHARACTER.Player)
        {
            start = kFILL_AMOUNT_OFFSET;
            // The player's gauge has no maximum to measure against, so the burst size stands in: a
            // count of 3 moves it by 3 / 15 = 0.2, up or down by sign.
            end = kFILL_AMOUNT_OFFSET + GetParticleCount() / (float)kPARTICLE_COUNT_BIG * (m_IsPositiveFavor ? 1 : -1);
        }
        else
        {
            // Read again here rather than kept from UpdateUI, so both ends use the favour as it is
            // when the gauge starts moving.
            var c = CurrentFavor;
            start = Fraction(c - m_FavorValue) + kFILL_AMOUNT_OFFSET;
            end = Fraction(c) + kFILL_AMOUNT_OFFSET;
        }
        // Two routines would write the same FillAmount in turn, so a running one is stopped first.
        if (m_GauageUpdateRoutine != null) StopCoroutine(m_GauageUpdateRoutine);
        m_GauageUpdateRoutine = StartCoroutine(UpdateGauge(start, end));
    }

    /// <summary>
    /// Moves the fill in a straight line over m_FavorGaugeTime, one step per frame; a time of zero
    /// or less goes directly to the end value.
    /// </summary>
    private IEnumerator UpdateGauge(float start, float end)
    {
        var t = 0f;
        while (t < m_FavorGaugeTime)
        {
            if (m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = start + Math.Clamp(t / m_FavorGaugeTime, 0, 1) * (end - start);
            yield return null;
            t += Time.DeltaTime;
        }
        // The loop leaves once the time is reached, with its last step still short of the end, so
        // the exact value is written here.
        if (m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = end;
        m_GauageUpdateRoutine = null;
    }

    public void OnAnimationPlaySoundEffect() => DataHooks.PlayEffect(m_IsPositiveFavor ? kSFX.LOVE : kSFX.CHA_FAIL);

    public void OnAnimationReleaseObject()
    {
        if (m_QueueOfFavorEffect.Count > 0)
        {
            var next = m_QueueOfFavorEffect.Dequeue();
            // The next change is written while the object is inactive. Nothing here calls Play on
            // the animator, so replaying the clip rests on switching the object back on with
            // AutoPlay set.
            CacheGameObject.SetActive(false);
            UpdateUI(next.ITEM_CODE, next.QTY);
            CacheGameObject.SetActive(true);
        }
        else GameManager.Instance.Pop<UIFavorEffect>();
    }

    /// <summary>
    /// Maps the clip's event names to the steps; an unknown name is ignored.
    /// </summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(OnAnimationPlayParticle): OnAnimationPlayParticle(); break;
            case nameof(OnAnimationUpdateGauge): OnAnimationUpdateGauge(); break;
            case nameof(OnAnimationPlaySoundEffect): OnAnimationPlaySoundEffect(); break;
            case nameof(OnAnimationReleaseObject): OnAnimationReleaseObject(); break;
        }
    }
}
