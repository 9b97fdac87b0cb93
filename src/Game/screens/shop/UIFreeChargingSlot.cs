/*
 * Fills the free-charging entry and connects it to the offerwall. UpdateUI sets the title, the
 * face and the event ribbon and then shows the slot. A touch opens the offerwall, whose callback
 * passes a positive amount on to the server under the provider name. No player data is held, so
 * disposal only returns the slot to the pool.
 */
using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The free-charging entry: opens the offerwall; what the player earned there is claimed from the server.</summary>
public partial class UIFreeChargingSlot : WObject
{
    /// <summary>
    /// The placeholder takes kINT_CHARACTER_INDEX, so an index of 2 asks for freecharging_face_2.
    /// </summary>
    public const string kSTRING_CHARACTER_SPRITE_NAME = "freecharging_face_{0}";
    public const int kINT_SLOT_INDEX = 1;
    public const int kINT_CHARACTER_INDEX = 2;
    public const int kINT_OFFERWALL_STRING_INDEX = 1039;
    public const string kOFFERWALL_PROVIDER = "Offerwall";

    public Sprite? m_SpriteOfCharacter;
    public Label? m_LabelOfTitle;
    public SceneObject? m_RootOfEventTag;

    public void UpdateUI()
    {
        if (m_LabelOfTitle != null)
            m_LabelOfTitle.Text = string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetBundleText(kINT_OFFERWALL_STRING_INDEX), kINT_SLOT_INDEX);
        if (m_SpriteOfCharacter != null)
            SpriteManager.Instance.UpdateCommon(m_SpriteOfCharacter, string.Format(CultureInfo.InvariantCulture, kSTRING_CHARACTER_SPRITE_NAME, kINT_CHARACTER_INDEX), false);
        UpdateEventTag();
        Show();
    }

    /// <summary>
    /// The enum member's name is the lookup key, so renaming the member would change which event is
    /// found. It is separate from kOFFERWALL_PROVIDER, which goes to the server.
    /// </summary>
    public void UpdateEventTag() => m_RootOfEventTag?.SetActive(TableManager.Instance.IsValidOfferwallEvent(kOFFERWALL_TYPE.OFFERWALL.ToString()));

    public void OnTouchOfferwall()
    {
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.LOBBY_OFFERWALL);
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.PURCHASE, 1f);
        OfferwallManager.Instance.ShowOfferwall(amount =>
        {
            // Only what the offerwall reports as spent reaches the server; nothing earned sends nothing.
            if (amount > 0) NetworkManager.Instance.ReqOfferwall(kOFFERWALL_PROVIDER, amount);
        });
    }

    public override void DisposeObject() => PoolManager.Instance.Push<UIFreeChargingSlot>(this);
}
