using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The character popup (least form until the story player lands): Pim asks whether to go on as a
/// guest; yes signs in as a guest.</summary>
public partial class UICharacterPopup : WLayer
{
    public enum kNOTIFY { Critical = 0, GuestSignIn = 1, Review = 2, Hint = 3 }

    public const int kTEXT_GUEST_QUESTION = 1901;

    public Label? m_LabelOfText;
    public bool IsGuestSignIn { get; private set; }

    public override void Notify(Enum value)
    {
        if (value is not kNOTIFY.GuestSignIn) return;
        IsGuestSignIn = true;
        if (m_LabelOfText != null) m_LabelOfText.Text = TextManager.Instance.GetBundleText(kTEXT_GUEST_QUESTION);
    }

    public void OnTouchConfirm()
    {
        if (IsGuestSignIn) NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        GameManager.Instance.Pop<UICharacterPopup>();
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CONFIRM, 1f);
    }

    public void OnTouchCancel()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UICharacterPopup>();
    }

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
    }

    public override void OnEscapeEvent() => OnTouchCancel();
}
