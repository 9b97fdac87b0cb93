using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One lead's tab on the diary page: the lead's name on a plate that lights while the tab is current, and a red dot for a reward waiting.</summary>
public partial class UIDiaryTab : WObject
{
    public Sprite? m_SpriteOfInactive;
    public Sprite? m_SpriteOfActive;
    public Label? m_LabelOfName;
    public SceneObject? m_RootOfRedDot;
    public int m_CharacterIndex;
    private bool m_IsActive;

    public void UpdateUI(int characterIndex)
    {
        m_CharacterIndex = characterIndex;
        CacheGameObject.Name = "Tab_" + characterIndex;
        if (m_LabelOfName != null) m_LabelOfName.Text = TextManager.Instance.GetBundleText(characterIndex);
        Show();
    }

    public void UpdateToggle(bool isActiveTab)
    {
        m_IsActive = isActiveTab;
        m_SpriteOfActive?.SceneObject.SetActive(isActiveTab);
        m_SpriteOfInactive?.SceneObject.SetActive(!isActiveTab);
        if (m_LabelOfName != null) m_LabelOfName.Color = isActiveTab ? Palette.Ink : Palette.Paper;
        UpdateRedDot();
    }

    public void UpdateRedDot()
    {
        if (DataManager.Instance.UserData == null) return;
        m_RootOfRedDot?.SetActive(DataManager.Instance.IsCharDiaryReward(m_CharacterIndex));
    }

    public bool IsActiveTab() => m_IsActive;

    public int GetCharacterIndex() => m_CharacterIndex;

    public void OnTouch()
    {
        SoundManager.Instance.PlayEffect(kSFX.GALLERY, 1f);
        // The touched tab becomes the only one on; the page then shows its lead.
        if (GameManager.Instance.GetObject<UIDiary>() is { } diary)
            foreach (var tab in diary.m_ListOfTab) tab.UpdateToggle(ReferenceEquals(tab, this));
        GameManager.Instance.Notify<UIDiary>(UIDiary.kNOTIFY.Refresh);
    }

    public override void DisposeObject()
    {
        PoolManager.Instance.Push<UIDiaryTab>(this);
        UpdateToggle(false);
    }
}
