/*
 * Shows one pooled slot per offered language and keeps the touched one as a pending choice until
 * it is confirmed. Slots report a touch through the static LanguageChangedEvent, which
 * UpdateCurrentLanguage answers by moving the selection mark. Confirming goes through
 * OnTouchConfirm, which refuses during an episode, to ChangeLanguage, which applies the choice and
 * restarts.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>Lists the offered languages; confirming another one saves it, moves the push topics and restarts
/// the game so every text loads again in it.</summary>
public partial class UILanguagePopup : WLayer
{
    public const int kTEXT_CANNOT_LANGUAGE_IN_EPISODE = 8331;

    public Grid? m_GridOfSlot;
    public List<UILanguageSlot> m_ListOfLanguageSlot = new();
    /// <summary>
    /// The language in use when the popup opened; ChangeLanguage compares the pending choice with
    /// it.
    /// </summary>
    public SystemLanguage m_CurrentLanguage;
    public SystemLanguage m_SelectLanguage;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        m_CurrentLanguage = m_SelectLanguage = LocalizationSettings.Instance.GetCurrentSystemLanguage();
        if (!PoolManager.Instance.HasKey<UILanguageSlot>())
            PoolManager.Instance.Create<UILanguageSlot>(Constants.kPREFAB_UI_SETTING_LANGUAGE_SLOT, 2);
        CreateSlot();
        // Removing before adding keeps a repeated Initialization from subscribing twice.
        UILanguageSlot.LanguageChangedEvent -= UpdateCurrentLanguage;
        UILanguageSlot.LanguageChangedEvent += UpdateCurrentLanguage;
    }

    public void CreateSlot()
    {
        // Returns earlier slots first, so the list holds just the rows now shown.
        GameManager.Instance.DisposeObjectList(m_ListOfLanguageSlot);
        foreach (var data in LocalizationSettings.Instance.GetLanguageDataList())
        {
            var slot = PoolManager.Instance.Pop<UILanguageSlot>(m_GridOfSlot?.Transform);
            if (slot == null) continue;
            slot.UpdateUI(data, m_SelectLanguage);
            m_ListOfLanguageSlot.Add(slot);
        }
        m_GridOfSlot?.Reposition();
    }

    public void UpdateCurrentLanguage(SystemLanguage language)
    {
        m_SelectLanguage = language;
        foreach (var slot in m_ListOfLanguageSlot) slot.SetActiveSelectSlot(language);
    }

    public void OnTouchConfirm()
    {
        var story = StoryManager.Instance;
        // A replay blocks the change as well as a normal play; the toast explains it and the popup
        // stays open.
        if (story.IsPlay() || story.IsReplay())
        {
            PoolManager.Instance.Pop<UIToast>()?.Show(kTEXT_CANNOT_LANGUAGE_IN_EPISODE, null, 0f, true);
            return;
        }
        ChangeLanguage();
    }

    public void ChangeLanguage()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // An unchanged choice just closes the popup and spares the player a restart.
        if (m_SelectLanguage == m_CurrentLanguage)
        {
            OnEscapeEvent();
            return;
        }
        var backend = BackendManager.Instance;
        // Push is turned off before the language changes and set again afterwards, so each call
        // runs under its own language. The second passes the saved setting, so a player who had
        // push off keeps it off.
        backend.SetPushable(false);
        LocalizationSettings.Instance.SetLanguage(m_SelectLanguage.ToString());
        backend.SetPushable(DataManager.Instance.m_SettingData.PUSH);
        AdManager.Instance.HideBanner();
        // The restart comes last, once the language is set and the banner hidden.
        UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization)?.ReStart();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UILanguagePopup>();
    }

    public override void DisposeObject()
    {
        // The event is static and would otherwise keep calling this popup after it is disposed.
        UILanguageSlot.LanguageChangedEvent -= UpdateCurrentLanguage;
        GameManager.Instance.DisposeObjectList(m_ListOfLanguageSlot);
        base.DisposeObject();
    }
}
