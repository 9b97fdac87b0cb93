/*
 * Shows one age as a pooled entry; UpdateUI fills it, and a touch reports the age to the callback
 * and closes the picker.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>One age choice in the age picker.</summary>
public partial class UIAgeSlot : WObject
{
    public Label? m_LabelOfAge;
    public int m_Age;
    public Action<int>? m_Callback;

    public void UpdateUI(int age, Action<int>? callback)
    {
        m_Age = age;
        m_Callback = callback;
        if (m_LabelOfAge != null) m_LabelOfAge.Text = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show();
    }

    public void OnTouchSlot()
    {
        // The callback runs before the pop, while the slot still holds its age and callback.
        m_Callback?.Invoke(m_Age);
        GameManager.Instance.Pop<UIAgePopup>();
    }

    public override void DisposeObject()
    {
        // Reset before pooling, so a reused slot does not keep the previous callback.
        m_Age = 0;
        m_Callback = null;
        PoolManager.Instance.Push<UIAgeSlot>(this);
    }
}
