using System.Collections;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The waits the window tests' scripted players yield between their steps.</summary>
internal static class WindowSteps
{
    public static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    public static IEnumerator Until(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }
}
