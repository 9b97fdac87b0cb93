/*
 * Both sorts reorder the caller's list in place and move an item past another only when the test
 * returns true. The merge sort uses one scratch list for the whole recursion; the insertion sort
 * shifts items within the list itself.
 */
namespace Quillmere.Game;

/// <summary>Stable in-place sorts driven by a "left must come after right" test.</summary>
public static class ListExtension
{
    public delegate bool IsLeftBiggerThenRight<T>(T left, T right);

    public static void MergeSort<T>(this List<T> list, Func<T, T, bool> IsLeftBiggerThenRight)
    {
        if (list.Count < 2) return;
        var temp = new List<T>(list);
        MergeSort(list, 0, list.Count - 1, temp, IsLeftBiggerThenRight);
    }

    public static void MergeSort<T>(List<T> list, int min, int max, List<T> temp, Func<T, T, bool> IsLeftBiggerThenRight)
    {
        if (min >= max) return;
        var mid = (min + max) / 2;
        MergeSort(list, min, mid, temp, IsLeftBiggerThenRight);
        MergeSort(list, mid + 1, max, temp, IsLeftBiggerThenRight);

        int a = min, b = mid + 1;
        for (var i = min; i <= max; i++)
        {
            if (a > mid) temp[i] = list[b++];
            else if (b <= max && IsLeftBiggerThenRight(list[a], list[b])) temp[i] = list[b++];
            else temp[i] = list[a++];
        }
        for (var i = min; i <= max; i++) list[i] = temp[i];
    }

    public static void InsertionSort<T>(this List<T> list, IsLeftBiggerThenRight<T> condition)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var j = i;
            // Stops at the first item that need not follow r, so sorted input costs one test per
            // item.
            while (j > 0 && condition(list[j - 1], r))
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = r;
        }
    }
}
