/*
 * Shows one lead's card among the rooms and answers touches on it. Build assembles the widgets and
 * stores them in the slot's fields; UpdateUI then binds a CharacterData row, from which
 * UpdateThumbnail and UpdateFavor draw the picture, lock, gauge and full mark. Until a row is
 * bound, those two and OnTouch do nothing. The lock hangs on story progress alone, so it is the
 * same for every lead. A touch opens the room's info page when unlocked, otherwise a toast tells
 * which episode is needed.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One lead's room card: face, name, favour gauge, the full-favour mark and the lock.</summary>
public class UIRoomSlot : WObject
{
    /// <summary>
    /// Read in OnTouch for the toast's episode number; the lock itself is decided in IsUnlocked
    /// through Constants.kVALUE_UNLOCK_ROOM.
    /// </summary>
    public const int kROOM_UNLOCK_INDEX = 30032;
    public const int kSTRING_LOCK_TOAST = 5001;

    public UICharacterSlot? m_SpriteOfIcon;
    public Sprite? m_SpriteOfGauge;
    public Label? m_LabelOfName;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfMaxFavor;
    public float m_FillMinValue = 0.05f;
    public CharacterData? m_Data;
    public TextureWidget? m_TextureOfPlace;

    public void UpdateUI(CharacterData data)
    {
        // Stored before the two refreshes below, which read the field and return at once while it
        // is null.
        m_Data = data;
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(data.INDEX);
        UpdateThumbnail();
        UpdateFavor();
        Show();
    }

    public static bool IsUnlocked() =>
        DataManager.Instance.IsClearStoryAll(TableManager.Instance.GetValue(Constants.kVALUE_UNLOCK_ROOM));

    public void UpdateThumbnail()
    {
        if (m_Data == null) return;
        ChapterArt.Portrait(m_SpriteOfIcon, m_Data.INDEX, 0);
        if (m_TextureOfPlace != null) RoomArt.Place(m_TextureOfPlace, m_Data.INDEX);
        var unlocked = IsUnlocked();
        if (!unlocked && m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = 0;
        m_RootOfLock?.SetActive(!unlocked);
    }

    public void UpdateFavor()
    {
        if (m_Data == null) return;
        var favor = DataManager.Instance.GetFavor(m_Data.INDEX);
        // The positive maximum is tested first: without it a lead with MAX_FAVOR 0 would count as
        // full at favour 0.
        m_RootOfMaxFavor?.SetActive(m_Data.MAX_FAVOR > 0 && favor >= m_Data.MAX_FAVOR);
        // With the floor at 0.05, favour 0 of 100 fills 0.05 and 30 of 100 fills 0.35; from 95 on
        // the sum is held at 1, so the bar can look full shortly before the mark appears.
        if (m_SpriteOfGauge != null) m_SpriteOfGauge.FillAmount = GaugeFill(favor, m_Data.MAX_FAVOR, m_FillMinValue);
    }

    /// <summary>The gauge's fill: the floor plus the favour's share; a character without a maximum shows an empty gauge.</summary>
    public static float GaugeFill(int favor, int maxFavor, float min) =>
        maxFavor <= 0 ? 0f : Math.Clamp(min + (float)favor / maxFavor, 0f, 1f);

    public void OnTouch()
    {
        if (m_Data == null) return;
        if (IsUnlocked())
        {
            // The callback captures this copy, so it does not depend on m_Data, which
            // DisposeObject clears.
            var data = m_Data;
            GameManager.Instance.Push<UIRoomInfo>(r => r.UpdateUI(data), Constants.kPREFAB_UI_ROOM_INFO);
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CHA_LOVE, 1f);
            return;
        }
        var value = TableManager.Instance.GetValue(kROOM_UNLOCK_INDEX).ToString(CultureInfo.InvariantCulture);
        // The first digit is dropped before display: a value of 1012 is shown as 012, while a
        // single digit is kept whole.
        var episode = value.Length > 1 ? value[1..] : value;
        var text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kSTRING_LOCK_TOAST), episode);
        PoolManager.Instance.Pop<UIToast>()?.Show(text, null, 0f);
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
    }

    public override void DisposeObject()
    {
        m_Data = null;
        // Out of its grid at once: the grid lays out before the end of the frame removes it.
        CacheGameObject.SetActive(false);
        Destroy(CacheGameObject);
    }

    // ---- the card ----

    private const float kPORTRAIT_SCALE = 0.5f;

    /// <summary>
    /// Returns a card that is wired but holds no lead; the caller must follow with UpdateUI to fill
    /// the name, picture and gauge.
    /// </summary>
    internal static UIRoomSlot Build(SceneObject parent)
    {
        float w = UIRoom.kCARD_W, h = UIRoom.kCARD_H;
        var card = UIWidgets.Group(parent, "Slot");
        var slot = card.AddComponent<UIRoomSlot>();
        var frame = LobbyWidgets.Common(card, "Frame", "popup_bg", w, h, 10, Vector2.Zero, true);
        LobbyWidgets.Touch(frame, slot.OnTouch, false);
        card.AddComponent<ButtonMotion>().m_MotionTarget = card.Transform;
        // The lead stands in a window of the card, clipped at its edge.
        var window = UIWidgets.Group(card, "Face");
        var panel = window.AddComponent<Panel>();
        panel.Depth = LobbyPageTemplate.kPANEL_DEPTH + 1;
        panel.SetClip(w - 36, h - 120, 0, 42);
        // Same size and offset as the clip above, so the place picture fills the window exactly.
        slot.m_TextureOfPlace = UIWidgets.Child<TextureWidget>(window, "Place", tw => { tw.Width = w - 36; tw.Height = h - 120; tw.Depth = 0; tw.Transform.LocalPosition = new Vector3(0, 42, 0); });
        slot.m_SpriteOfIcon = UILobby.StandingSlot(window, new Vector2(0, -90));
        if (slot.m_SpriteOfIcon != null) slot.m_SpriteOfIcon.CacheTransform.LocalScale = new Vector3(kPORTRAIT_SCALE, kPORTRAIT_SCALE, 1);

        var over = UIWidgets.Group(card, "Over");
        // A panel of its own, one step above the window, keeps the name, gauge and lock in front
        // of the lead and outside the window's clip.
        over.AddComponent<Panel>().Depth = LobbyPageTemplate.kPANEL_DEPTH + 2;
        slot.m_LabelOfName = LobbyWidgets.Text(over, "Name", 0, 30, Palette.Ink, 14, new Vector2(0, -h / 2 + 66));
        LobbyWidgets.Common(over, "Gauge", "progress_bg", w - 80, 22, 14, new Vector2(-10, -h / 2 + 30), true);
        // Eight units smaller than the track each way on the same centre, which leaves a rim of
        // four units all round.
        slot.m_SpriteOfGauge = LobbyWidgets.Common(over, "Fill", "progress_fill_wide", w - 88, 14, 15, new Vector2(-10, -h / 2 + 30));
        slot.m_SpriteOfGauge.Type = SpriteType.Filled;
        slot.m_SpriteOfGauge.FillDirection = FillDirection.Horizontal;
        slot.m_RootOfMaxFavor = LobbyWidgets.Common(over, "MaxFavor", "icon_able", 40, 40, 16, new Vector2(w / 2 - 34, -h / 2 + 30)).SceneObject;

        var lockRoot = UIWidgets.Group(over, "Lock");
        LobbyWidgets.Common(lockRoot, "Veil", "bg_dim", w - 20, h - 20, 17, Vector2.Zero, true).Alpha = 0.55f;
        LobbyWidgets.Art(lockRoot, "Padlock", "icon_lock", 72, 72, 18, new Vector2(0, 30));
        // Veil and padlock share this root, so UpdateThumbnail switches both with one call.
        slot.m_RootOfLock = lockRoot;
        return slot;
    }
}
