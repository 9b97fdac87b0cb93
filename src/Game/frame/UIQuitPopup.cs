/*
 * Asks whether to quit while listing ad banners. UpdateUI takes a pooled banner for each entry and
 * keeps it in m_List, which DisposeObject hands back for disposal. The exit button runs the quit
 * callback and ends the application, while the back key only pops this layer.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The quit question with a list of banners.</summary>
public partial class UIQuitPopup : WLayer
{
    public const float kCELL_SY = 275f;
    public const float kCELL_HEIGHT = 220f;

    public Panel? m_ScrollView;
    private Action? m_QuitCallback;
    public List<UIQuitBanner> m_List = new();

    public override void Initialization()
    {
        IsEscapeEvent = true;
        IsTopCheckable = true;
        UpdateDepth();
        _ = PoolManager.Instance.HasKey<UIQuitBanner>();
    }

    public void UpdateUI(List<BaseAdData> list, Action? quitCallback)
    {
        m_QuitCallback = quitCallback;
        for (var i = 0; i < list.Count; i++)
        {
            var banner = PoolManager.Instance.Pop<UIQuitBanner>(m_ScrollView?.Transform ?? CacheTransform);
            if (banner == null) continue;
            banner.UpdateUI(list[i]);
            // Banners run downwards from 275 in steps of 220: 275, 55, -165. The position follows
            // i, so a banner the pool could not give leaves its slot empty.
            banner.CacheTransform.LocalPosition = new System.Numerics.Vector3(0, kCELL_SY - kCELL_HEIGHT * i, 0);
            m_List.Add(banner);
        }
    }

    public override void OnEscapeEvent() => GameManager.Instance.Pop<UIQuitPopup>();

    public void OnBtnExit()
    {
        // The callback must come first, as KillApp asks the application to quit.
        m_QuitCallback?.Invoke();
        UtilManager.Instance.KillApp();
    }

    public override void DisposeObject()
    {
        m_QuitCallback = null;
        GameManager.Instance.DisposeObjectList(m_List);
        base.DisposeObject();
    }
}
