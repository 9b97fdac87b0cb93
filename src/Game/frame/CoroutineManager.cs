using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Named timers: starting one under a running key replaces it, so callers keep no handle.</summary>
public class CoroutineManager : SingletonGameObject<CoroutineManager>
{
    public Dictionary<string, Coroutine> m_DictOfCoroutine = new();

    public void WaitForSeconds(string key, float second, Action? endCallback, Action<float>? updateCallback)
    {
        if (m_DictOfCoroutine.ContainsKey(key)) StopRoutine(key);
        var routine = StartCoroutine(WaitforSecondRoutine(key, second, updateCallback, endCallback));
        // An end callback that ran inside the call may already have started a new timer under this key.
        if (routine.IsDone && m_DictOfCoroutine.ContainsKey(key)) return;
        m_DictOfCoroutine[key] = routine;
    }

    public void StopRoutine(string key)
    {
        if (!m_DictOfCoroutine.Remove(key, out var routine)) return;
        StopCoroutine(routine);
    }

    public IEnumerator WaitforSecondRoutine(string key, float second, Action<float>? updateCallback, Action? endCallback)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed < second)
            {
                updateCallback?.Invoke(elapsed);
                yield return null;
                elapsed += Time.DeltaTime;
                continue;
            }
            m_DictOfCoroutine.Remove(key);
            endCallback?.Invoke();
            yield break;
        }
    }

    public override void DisposeObject()
    {
        foreach (var routine in m_DictOfCoroutine.Values) StopCoroutine(routine);
        m_DictOfCoroutine.Clear();
        base.DisposeObject();
    }
}
