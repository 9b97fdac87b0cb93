/*
 * Gathers an age and an advertising choice and stores them when the player continues. The age
 * popup reports back through UpdateAge, which writes the age on the label; OnTouchContinue reads
 * it from there through GetAge, applies the age rule, saves and closes.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The first-run question for the player's age and personalised advertising, with the policy pages.</summary>
public partial class UIPrivacyPopup : WLayer
{
    public const int kTEXT_CHOOSE_AGE = 10060;
    /// <summary>At this age or under, no personalised advertising and no sale of data, whatever the tick says.</summary>
    public const int kAGE_RESTRICTED_MAX = 15;

    public SceneObject? m_RootOfCheckPersonalAd;
    public Label? m_LabelOfAge;
    public bool m_IsPersonalAd;
    public int m_Age;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        // The tick starts hidden to match m_IsPersonalAd, which starts false.
        m_RootOfCheckPersonalAd?.SetActive(false);
    }

    /// <summary>
    /// Overridden to do nothing, so the escape key cannot skip the question.
    /// </summary>
    public override void OnEscapeEvent() { }

    public void OnTouchAge()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // Hands over the current age, 0 before the first choice, and UpdateAge as the callback.
        GameManager.Instance.Push<UIAgePopup>(p => p.UpdateUI(UpdateAge, m_Age), Constants.kPREFAB_UI_POPUP_AGE);
    }

    public void UpdateAge(int age)
    {
        m_Age = age;
        if (m_LabelOfAge != null)
        {
            m_LabelOfAge.Text = age.ToString(CultureInfo.InvariantCulture);
            m_LabelOfAge.Color = Palette.Ink;
        }
    }

    /// <summary>The shown age, or −1 while none (or nothing sensible) is shown.</summary>
    public int GetAge() =>
        m_LabelOfAge != null && int.TryParse(m_LabelOfAge.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var age) && age > 0 ? age : -1;

    public void OnTouchPersonalAd()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        m_IsPersonalAd = !m_IsPersonalAd;
        m_RootOfCheckPersonalAd?.SetActive(m_IsPersonalAd);
    }

    public void OnTouchTermOfService() => PolicyPages.Open(PolicyPages.PrivacyPolicy);

    public void OnTouchPrivacyPolicy() => PolicyPages.Open(PolicyPages.PrivacyPolicy);

    public void OnTouchContinue()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var age = GetAge();
        // The prompt still on the label does not parse, so no choice yet gives -1 and the popup
        // stays open.
        if (age == -1)
        {
            PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_CHOOSE_AGE, null, 0f, true);
            return;
        }
        var s = DataManager.Instance.m_SettingData;
        s.IS_PERSONAL_AD = m_IsPersonalAd;
        s.IS_DO_NOT_SELL = !m_IsPersonalAd;
        // Overrides the tick just stored: at 15 both values are forced, at 16 the player's choice
        // stands.
        if (age <= kAGE_RESTRICTED_MAX)
        {
            s.IS_DO_NOT_SELL = true;
            s.IS_PERSONAL_AD = false;
        }
        // Passes on the stored value, not the tick, so the age rule is already applied.
        PrivacyManager.Instance.AddPersonalAd(s.IS_PERSONAL_AD);
        PrivacyManager.Instance.ConfirmAgeConsent(age > kAGE_RESTRICTED_MAX);
        DataManager.Instance.SaveSettingData();
        GameManager.Instance.Pop<UIPrivacyPopup>();
    }
}
