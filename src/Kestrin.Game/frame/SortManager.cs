using System.Text;
using Kestrin.Engine.Platform;

namespace Kestrin.Game.Frame;

/// <summary>
/// In-place quicksort of a list by several integer keys: key 0 first (ascending or descending), then each further
/// key, always descending, among entries whose earlier keys are all equal. Key arrays move with their entries.
/// </summary>
public static class SortManager
{
    /// <summary>
    /// Sorts <paramref name="targetList"/> by the keys of <paramref name="orderList"/> (orderList[k][i] is the k-th key
    /// of entry i). Nothing happens with fewer than 2 entries or when a key array's length differs from the list's.
    /// </summary>
    public static void QuickSort<T>(List<T> targetList, List<int[]> orderList, bool desc)
    {
        if (targetList == null || orderList == null || targetList.Count < 2 || orderList.Count == 0) return;
        int count = targetList.Count;
        foreach (var keys in orderList)
            if (keys == null || keys.Length != count) return;

        Partition(orderList, 0, count - 1, targetList, 0, desc);
        for (int k = 1; k < orderList.Count; k++)
        {
            // Runs of entries that agree on every earlier key, each sorted by key k.
            int start = 0;
            for (int i = 1; i <= count; i++)
            {
                if (i < count && SameEarlierKeys(orderList, k, start, i)) continue;
                if (i - 1 > start) Partition(orderList, start, i - 1, targetList, k, true);
                start = i;
            }
        }
    }

    private static bool SameEarlierKeys(List<int[]> orderList, int k, int a, int b)
    {
        for (int j = 0; j < k; j++)
            if (orderList[j][a] != orderList[j][b]) return false;
        return true;
    }

    /// <summary>
    /// Quicksorts the range from <paramref name="startIndex"/> to <paramref name="endIndex"/> by key
    /// <paramref name="depth"/>, the range's first entry being the pivot of each step.
    /// </summary>
    public static void Partition<T>(List<int[]> list, int startIndex, int endIndex, List<T> targetList, int depth, bool desc)
    {
        var keys = list[depth];
        // The smaller side recurses, the larger one loops: the stack stays shallow on already sorted lists.
        while (endIndex - startIndex >= 1)
        {
            int pivot = keys[startIndex];
            int left = startIndex + 1, right = endIndex;
            while (true)
            {
                while (left <= right && Before(keys[left], pivot, desc)) left++;
                while (left <= right && Before(pivot, keys[right], desc)) right--;
                if (left >= right) break;
                Swap(list, targetList, left, right);
                left++;
                right--;
            }
            Swap(list, targetList, startIndex, right);

            int leftCount = right - startIndex, rightCount = endIndex - right;
            if (leftCount < rightCount)
            {
                if (leftCount > 1) Partition(list, startIndex, right - 1, targetList, depth, desc);
                startIndex = right + 1;
            }
            else
            {
                if (rightCount > 1) Partition(list, right + 1, endIndex, targetList, depth, desc);
                endIndex = right - 1;
            }
        }
    }

    // Whether key a belongs strictly before key b.
    private static bool Before(int a, int b, bool desc) => desc ? a > b : a < b;

    private static void Swap<T>(List<int[]> list, List<T> targetList, int a, int b)
    {
        if (a == b) return;
        (targetList[a], targetList[b]) = (targetList[b], targetList[a]);
        for (int k = 0; k < list.Count; k++)
        {
            var keys = list[k];
            (keys[a], keys[b]) = (keys[b], keys[a]);
        }
    }

    /// <summary>Writes the entries, separated by " / ", to the debug log.</summary>
    public static void PrintList<T>(List<T> targetList, DebugLog log)
    {
        var line = new StringBuilder();
        for (int i = 0; i < targetList.Count; i++)
        {
            if (i > 0) line.Append(" / ");
            line.Append(targetList[i]);
        }
        log.Log(line.ToString());
    }
}
