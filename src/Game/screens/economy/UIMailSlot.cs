/*
 * Fills a mail row and opens its mail on a touch. UpdateUI stores the mail and UpdateStateSlot
 * derives the icon, red dot and veil from it. A touch sends ReqOpenMail, whose callback opens
 * UIMailPopup.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One row of the mail box: envelope, title and message, the new mark, dimmed once its rewards are taken.</summary>
public partial class UIMailSlot : WObject
{
    public static string kICON_MAIL_ON = "icon_mail_on";
    public static string kICON_MAIL_OFF = "icon_mail_off";

    public Label? m_LabelOfTitle;
    public Label? m_LabelOfMessage;
    public Sprite? m_SpriteOfIcon;
    public Sprite? m_SpriteOfNew;
    public SceneObject? m_RootOfDisable;
    public MailData? m_Data;

    public void UpdateUI(MailData data)
    {
        m_Data = data;
        if (m_LabelOfTitle != null) m_LabelOfTitle.Text = data.GetTitle() ?? "";
        if (m_LabelOfMessage != null) m_LabelOfMessage.Text = data.GetMessage() ?? "";
        UpdateStateSlot();
        CacheGameObject.Name = "Mail_" + data.MAIL_ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show();
    }

    public void UpdateStateSlot()
    {
        // Judged by OBTAIN_DT alone, so a mail without rewards also counts as pending while it is
        // 0; a null mail does not.
        var pending = m_Data != null && m_Data.OBTAIN_DT == 0;
        m_SpriteOfNew?.SceneObject.SetActive(pending);
        m_RootOfDisable?.SetActive(!pending);
        if (m_SpriteOfIcon != null) SpriteManager.Instance.UpdateCommon(m_SpriteOfIcon, pending ? kICON_MAIL_ON : kICON_MAIL_OFF, true);
    }

    public void OnTouch()
    {
        if (m_Data == null) return;
        // Kept in a local because the row may return to the pool, which clears m_Data, before the
        // reply comes.
        var mail = m_Data;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        NetworkManager.Instance.ReqOpenMail(mail, () => UIMailPopup.Open(mail));
    }

    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push<UIMailSlot>(this);
    }
}
