using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The daily gift: the days of the cycle as cells, the claimed ones stamped; on a day not yet claimed the
/// next day's cell claims itself, shows what it gave and closes the popup.</summary>
public partial class UIAttendance : WLayer
{
    public const int kSTRING_MIN_BUBBLE = 1710;
    public const int kSTRING_MAX_BUBBLE = 1714;
    public const string kTABLE = "Scripts/ATTENDANCE";

    public Label? m_LabelOfBubble;
    public List<UIAttendanceSlot> m_ListOfAttendanceSlot = new();
    public List<AttendanceData> m_ListOfAttendanceData = new();

    public override void Initialization()
    {
        base.Initialization();
        m_ListOfAttendanceData = TableManager.ParseTable<AttendanceData>(kTABLE, TableManager.LoadText(kTABLE));
        var code = kSTRING_MIN_BUBBLE + DataHooks.RandomRange(kSTRING_MAX_BUBBLE - kSTRING_MIN_BUBBLE + 1);
        if (m_LabelOfBubble != null) m_LabelOfBubble.Text = DataHooks.GetBundleText(code);
        UpdateAttendanceSlot();
    }

    public void UpdateAttendanceSlot()
    {
        for (var i = 0; i < m_ListOfAttendanceData.Count && i < m_ListOfAttendanceSlot.Count; i++)
            m_ListOfAttendanceSlot[i].UpdateData(m_ListOfAttendanceData[i], m_ListOfAttendanceData.Count);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UIAttendance>();
    }

    public override void DisposeObject()
    {
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
        m_ListOfAttendanceData.Clear();
        foreach (var slot in m_ListOfAttendanceSlot) slot.DisposeObject();
        m_ListOfAttendanceSlot.Clear();
        base.DisposeObject();
    }
}
