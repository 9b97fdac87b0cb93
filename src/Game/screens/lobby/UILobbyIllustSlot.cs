/*
 * Shows one picture with its lock, equipped mark and selection frame, and reports touches to the
 * picker. UpdateData binds a pooled cell to a row, and UpdateSlotUI redraws it from the player's
 * items and saved choice. OnTouchSlot moves only the selection and raises the static event; the
 * equipped mark waits until the picker has stored the choice and redraws the cells.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One cell of the lobby picture picker: the standing character (no row) or an illustration.</summary>
public partial class UILobbyIllustSlot : WObject
{
    public const int kSTRING_NOT_OWN_ILLUST = 1122;
    public const int kTOGGLE_GROUP = 51040;

    /// <summary>
    /// Carries null when the standing cell is touched. Being static, it serves all cells, and a
    /// listener has to unsubscribe when it closes.
    /// </summary>
    public static event Action<GalleryData?>? IllustChangedEvent;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { IllustChangedEvent = null; }

    public TextureWidget? m_TextureOfIllust;
    public SceneObject? m_RootOfLock;
    public SceneObject? m_RootOfStanding;
    public SceneObject? m_RootOfEquip;
    public Toggle? m_Toggle;
    public GalleryData? m_Data;

    /// <summary>
    /// Returns the cell to the pool, dropping its row so that a resting cell holds no old data.
    /// </summary>
    public override void DisposeObject()
    {
        m_Data = null;
        PoolManager.Instance.Push<UILobbyIllustSlot>(this);
    }

    public void UpdateData(LobbyIllustData? row)
    {
        m_Data = row == null ? null : TableManager.Instance.GetGalleryDataList(row.ITEM_CODE);
        // A reused cell may still be disabled from a touch while locked; UpdateSlotUI does not
        // undo that.
        if (m_Toggle != null) m_Toggle.Interactable = true;
        UpdateSlotUI();
        UpdateName(row);
        Show();
    }

    /// <summary>
    /// Hides every part first, because a pooled cell still has the look of its last row, then turns
    /// on what the present data calls for.
    /// </summary>
    public void UpdateSlotUI()
    {
        m_RootOfEquip?.SetActive(false);
        m_RootOfLock?.SetActive(false);
        m_RootOfStanding?.SetActive(false);
        m_TextureOfIllust?.SceneObject.SetActive(false);
        var current = DataManager.Instance.UserData?.LOBBY_ILLUST ?? 0;
        var on = false;
        if (m_Data != null)
        {
            m_RootOfLock?.SetActive(!DataManager.Instance.HasItemQty(m_Data.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage));
            on = current == m_Data.ITEM_CODE;
            if (m_TextureOfIllust != null)
            {
                // Kept across the load so that a picture's own dimensions cannot stretch the cell.
                var size = m_TextureOfIllust.Size;
                SpriteManager.Instance.UpdateIllustTexture(m_TextureOfIllust, m_Data.REPLAY.IMAGE_NAME, false, false);
                m_TextureOfIllust.Size = size;
                // With no texture loaded the widget stays hidden rather than drawing an empty
                // area.
                m_TextureOfIllust.SceneObject.SetActive(m_TextureOfIllust.Texture != null);
            }
        }
        else
        {
            m_RootOfStanding?.SetActive(true);
            // No saved illustration, stored as 0, makes the standing cell the equipped one.
            on = current == 0;
        }
        m_RootOfEquip?.SetActive(on);
        m_Toggle?.Set(on, false);
    }

    public void UpdateName(LobbyIllustData? row) => CacheGameObject.Name = row == null ? "0" : row.ORDER.ToString();

    public void OnTouchSlot()
    {
        if (m_Toggle == null) return;
        // The cell is already selected, so the preview would not change.
        if (m_Toggle.Value) return;
        if (m_Data != null && !DataManager.Instance.HasItemQty(m_Data.ITEM_CODE, 1, false, UIShop.kNOTIFY.ShowShopPackage))
        {
            // A picture that is not owned never reaches the event, so it can be neither previewed
            // nor confirmed.
            m_Toggle.Set(false, false);
            m_Toggle.Interactable = false;
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            PoolManager.Instance.Pop<UIToast>()?.Show(kSTRING_NOT_OWN_ILLUST, null, 0f, false);
            return;
        }
        m_Toggle.Set(true, false);
        IllustChangedEvent?.Invoke(m_Data);
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
    }

    internal static void ClearEvents() => IllustChangedEvent = null;
}
