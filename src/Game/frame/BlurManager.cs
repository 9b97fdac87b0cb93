using Quillmere.Engine;

namespace Quillmere.Game;

public delegate void OnChangeTopBlurHandler(TopBlurCheckable? top);

/// <summary>Of the blurred backdrops shown, keeps only the one of the top layer drawn.</summary>
public class BlurManager : SingletonGameObject<BlurManager>
{
    public readonly List<TopBlurCheckable> m_ListOfBlur = new();
    public TopBlurCheckable? m_TopBlur;
    public static event OnChangeTopBlurHandler? OnChangeTopBlur;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnChangeTopBlur = null; }

    public void BlurAdd(TopBlurCheckable blur, OnChangeTopBlurHandler handler)
    {
        if (m_ListOfBlur.Contains(blur)) return;
        OnChangeTopBlur += handler;
        m_ListOfBlur.Add(blur);
        // Judged a frame later, once the new layer has been set up.
        StartCoroutine(CheckLater());
    }

    private System.Collections.IEnumerator CheckLater()
    {
        yield return new WaitForSeconds(1e-8f);
        CheckTopBlur();
    }

    public void BlurRemove(TopBlurCheckable blur, OnChangeTopBlurHandler handler)
    {
        OnChangeTopBlur -= handler;
        m_ListOfBlur.Remove(blur);
        CheckTopBlur();
    }

    public void CheckTopBlur()
    {
        if (OnChangeTopBlur == null) return;
        var top = GetTopBlur();
        if (top == m_TopBlur) return;
        m_TopBlur = top;
        OnChangeTopBlur?.Invoke(top);
    }

    public TopBlurCheckable? GetTopBlur()
    {
        TopBlurCheckable? kept = null;
        foreach (var b in m_ListOfBlur)
        {
            if (!b.IsParentLayerActive()) continue;
            if (kept == null || b.GetParentLayerDepth() > kept.GetParentLayerDepth()) kept = b;
        }
        return kept;
    }

    // The handlers belong to backdrops of this manager's world: they go with it.
    protected override void OnDestroy() => ClearHandlers();

    /// <summary>Forgets every handler (a restart that clears all screens).</summary>
    public static void ClearHandlers() => OnChangeTopBlur = null;
}
