using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The backlog: every line shown in this episode, once each at the place it was first shown, read back
/// as speech bubbles in the current language. Opened over the story from the option bar; the back key closes it.
/// </summary>
public partial class UILog : WLayer
{
    /// <summary>Row INDEX to that row's line, in the order the rows were first shown; the script's own records.</summary>
    private static readonly OrderedDictionary<int, VNScriptData> m_DicOfLog = new();

    public ScrollView? m_ScrollView;
    public List<UILogSlot> m_ListOfLog = new();
    public SceneObject? m_RootOfEmpty;

    /// <summary>The lines kept so far, in order (for the screen and its tests).</summary>
    public static IReadOnlyList<int> LoggedIndexes => m_DicOfLog.Keys.ToList();

    /// <summary>The lines kept so far with their rows' INDEX, in order.</summary>
    public static IEnumerable<KeyValuePair<int, VNScriptData>> LoggedLines => m_DicOfLog;

    public static void Clear() => m_DicOfLog.Clear();

    /// <summary>Adds a shown row; a row already in the log keeps its first place and record.</summary>
    public static void AddLog(int index, VNScriptData data) => m_DicOfLog.TryAdd(index, data);

    /// <summary>The banner was up when the backlog opened (it comes back on closing only then).</summary>
    private bool m_IsBannerShown;

    public override void Initialization()
    {
        m_IsBannerShown = AdManager.Instance.m_IsShowBanner;
        AdManager.Instance.HideBanner();
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        if (!PoolManager.Instance.HasKey<UILogSlot>()) PoolManager.Instance.Create<UILogSlot>(Constants.kPREFAB_UI_STORY_LOG_SLOT, 1);
        MakeLogSlot();
    }

    private void MakeLogSlot()
    {
        if (m_ScrollView == null) return;
        var sum = 0f;
        foreach (var (index, data) in m_DicOfLog)
        {
            var slot = PoolManager.Instance.Pop<UILogSlot>(m_ScrollView.Transform);
            if (slot == null) continue;
            slot.UpdateUI(index, data);
            var p = slot.CacheTransform.LocalPosition;
            slot.CacheTransform.LocalPosition = new Vector3(0, kFIRST_SLOT_Y - sum, p.Z);
            m_ListOfLog.Add(slot);
            sum += slot.GetHeight();
        }
        m_RootOfEmpty?.SetActive(m_ListOfLog.Count == 0);
        m_ScrollView.ResetPosition();
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UILog>();
    }

    public override void DisposeObject()
    {
        // A replay shows no banner: closing the backlog must not bring one in.
        if (m_IsBannerShown) AdManager.Instance.ShowBanner();
        GameManager.Instance.DisposeObjectList(m_ListOfLog);
        m_ListOfLog.Clear();
        base.DisposeObject();
    }
}
