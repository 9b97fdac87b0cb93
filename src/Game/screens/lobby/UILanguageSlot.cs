/*
 * Shows one language as a selectable row and reports touches on it to the rest of the game.
 * RegisterTemplate builds the row and wires its button to OnTouchSlot; UpdateUI then binds a
 * language to it, and until that has happened a touch does nothing. A touch raises the static
 * LanguageChangedEvent and leaves the row's look alone, so whoever handles the change must call
 * SetActiveSelectSlot on the rows to move the mark.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Game;

/// <summary>One language row of the language popup; touching it marks it.</summary>
public class UILanguageSlot : WObject
{
    /// <summary>Each language's own name, by its local text code.</summary>
    public static readonly IReadOnlyDictionary<SystemLanguage, int> kLANGUAGE_NAME = new Dictionary<SystemLanguage, int>
    {
        [SystemLanguage.Korean] = 8332,
        [SystemLanguage.English] = 8333,
    };

    /// <summary>
    /// Static, so a subscriber stays referenced until it unsubscribes or the event is cleared. It
    /// is raised even when the touched row is already the current language.
    /// </summary>
    public static event Action<SystemLanguage>? LanguageChangedEvent;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { LanguageChangedEvent = null; }

    public Label? m_LabelOfSlot;
    public SceneObject? m_RootOfActiveSelect;
    public Color m_LanguageSlotOnLabelColor = Palette.Ink;
    public Color m_LanguageSlotOffLabelColor = Palette.Dusk;
    public LocalizationData? m_Data;

    /// <summary>
    /// m_Data must be assigned first, because both the label text and the selection test read it.
    /// </summary>
    public void UpdateUI(LocalizationData data, SystemLanguage current)
    {
        m_Data = data;
        if (m_LabelOfSlot != null) m_LabelOfSlot.Text = GetLanguageName();
        CacheGameObject.Name = data.m_Language.ToString();
        SetActiveSelectSlot(current);
        Show();
    }

    /// <summary>
    /// Before UpdateUI the row counts as unselected. A Korean row given English hides its frame and
    /// check and takes the off colour.
    /// </summary>
    public void SetActiveSelectSlot(SystemLanguage language)
    {
        var selected = m_Data != null && m_Data.m_Language == language;
        m_RootOfActiveSelect?.SetActive(selected);
        if (m_LabelOfSlot != null) m_LabelOfSlot.Color = selected ? m_LanguageSlotOnLabelColor : m_LanguageSlotOffLabelColor;
    }

    /// <summary>
    /// Gives an empty text when no data is bound or the language has no entry in kLANGUAGE_NAME, so
    /// a new language needs an entry there.
    /// </summary>
    public string GetLanguageName()
    {
        if (m_Data == null || !kLANGUAGE_NAME.TryGetValue(m_Data.m_Language, out var code)) return "";
        return TextManager.Instance.GetLocalText(code);
    }

    public void OnTouchSlot()
    {
        if (m_Data == null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        LanguageChangedEvent?.Invoke(m_Data.m_Language);
    }

    public override void DisposeObject()
    {
        // Unbinding before the push keeps a pooled row silent if it is touched before its next
        // UpdateUI.
        m_Data = null;
        PoolManager.Instance.Push<UILanguageSlot>(this);
    }

    /// <summary>Forgets every listener (tests start from none).</summary>
    internal static void ClearEvents() => LanguageChangedEvent = null;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SETTING_LANGUAGE_SLOT, () =>
    {
        var root = new SceneObject("UILanguageSlot");
        var slot = root.AddComponent<UILanguageSlot>();
        var collider = root.AddComponent<WidgetCollider>();
        collider.Size = new Vector2(460, 92);
        collider.Depth = 8;
        root.AddComponent<Button>().Clicked += slot.OnTouchSlot;
        root.AddComponent<ButtonMotion>();
        // Depths stack the row as back 5, selected frame 6, label 7, check 8. The frame has the
        // back's size, so it covers it when selected.
        UIWidgets.Child<Sprite>(root, "Back", s => { UIWidgets.Art(s, "button_cancel", Palette.PaperShade); s.Width = 440; s.Height = 84; s.Depth = 5; });
        slot.m_RootOfActiveSelect = UIWidgets.Group(root, "Selected");
        UIWidgets.Child<Sprite>(slot.m_RootOfActiveSelect, "Frame", s => { UIWidgets.Art(s, "button_confirm", Palette.Amber); s.Width = 440; s.Height = 84; s.Depth = 6; });
        UIWidgets.Child<Sprite>(slot.m_RootOfActiveSelect, "Check", s =>
        {
            UIWidgets.Art(s, "flag_check", Palette.Moss, false);
            s.Width = 44; s.Height = 44; s.Depth = 8;
            s.Transform.LocalPosition = new Vector3(170, 2, 0);
        });
        slot.m_LabelOfSlot = UIWidgets.Child<Label>(root, "Label", l => { l.FontSize = 30; l.Depth = 7; l.Transform.LocalPosition = new Vector3(0, 2, 0); });
        return root;
    });
}
