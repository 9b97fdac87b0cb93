/*
 * Keeps one WaitForSeconds per float duration: GetYield makes it on the first request and returns
 * that same object to later callers until Clear empties the table.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Reusable waits by exact duration, so repeated waits allocate nothing.</summary>
public class YieldManager : SingletonObject<YieldManager>
{
    private readonly Dictionary<float, WaitForSeconds> m_YieldDic = new();

    public WaitForSeconds GetYield(float seconds)
    {
        if (!m_YieldDic.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            m_YieldDic[seconds] = wait;
        }
        return wait;
    }

    public void Clear() => m_YieldDic.Clear();
}
