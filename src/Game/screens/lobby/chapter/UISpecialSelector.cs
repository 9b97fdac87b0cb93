namespace Quillmere.Game;

/// <summary>
/// The picker of a date or event spot: one button per character with an episode on the spot; a date needs the
/// costumes it names, and for dates the player may also spend the day alone.
/// </summary>
public partial class UISpecialSelector : WLayer
{
    public Engine.SceneObject? m_RootOfTip;
    public Engine.SceneObject? m_RootOfAloneButton;
    public List<UISpecialSelectorButton> m_ListOfSpecialSelectorButton = new();
    public List<DirectionData> m_ListOfDirectionData = new();
    public DirectionData? m_MainData;

    public override void Initialization() => base.Initialization();

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UISpecialSelector>();

    public override void DisposeObject()
    {
        foreach (var b in m_ListOfSpecialSelectorButton) b.DisposeObject();
        m_ListOfDirectionData = new List<DirectionData>();
        m_MainData = null;
        base.DisposeObject();
    }

    public void UpdateUI(List<IndexData> list)
    {
        UpdateCurrentData(list);
        UpdateCharacterButton();
        UpdateUI();
    }

    public void UpdateCurrentData(List<IndexData> list)
    {
        if (list.Count == 0) return;
        m_ListOfDirectionData = new List<DirectionData>();
        foreach (var i in list)
            if (StoryManager.Instance.GetDirectionData(i.INDEX) is { } row) m_ListOfDirectionData.Add(row);
        m_MainData = m_ListOfDirectionData.Count > 0 ? m_ListOfDirectionData[0] : null;
    }

    public void UpdateCharacterButton()
    {
        if (m_ListOfDirectionData.Count == 0 || m_ListOfSpecialSelectorButton.Count == 0) return;
        foreach (var b in m_ListOfSpecialSelectorButton) b.UpdateUI(CurrentCharacterData(b.Character));
        LayoutButtons();
    }

    /// <summary>The spot's first episode that belongs to the character.</summary>
    public DirectionData? CurrentCharacterData(kCHARACTER character) =>
        m_ListOfDirectionData.Find(d => d.IF.Exists(c => c.NEED_TYPE == IfData.kTYPE.Character && c.NEED_INDEX == (int)character));

    public void UpdateUI()
    {
        switch (m_MainData?.TYPE)
        {
            case DirectionData.kTYPE.Special:
                m_RootOfTip?.SetActive(false);
                m_RootOfAloneButton?.SetActive(true);
                break;
            case DirectionData.kTYPE.Event:
                m_RootOfTip?.SetActive(true);
                m_RootOfAloneButton?.SetActive(false);
                break;
        }
    }

    /// <summary>The extra episode of the date (spending it alone), with a character's word on it first.</summary>
    public void OnTouchAlone()
    {
        if (m_MainData == null) return;
        var ex = m_MainData.EX_SCENE_NUMBER;
        var extra = TableManager.Instance.GetDirectionData().Find(d => d.SCENE_NUMBER.CURRENT == ex);
        if (ex == 0 || extra == null)
        {
            WDebug.LogWarning($"date {m_MainData.INDEX} has no episode for spending it alone");
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UISpecialSelect>(s => s.UpdateUI(extra), Constants.kPREFAB_UI_ROOM_SPECIAL_SELECT);
    }
}
