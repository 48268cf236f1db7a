namespace Vortana.Engine.Desktop;

/// <summary>
/// Sorting without allocation. Span.Sort with a comparer wraps it in a delegate on every call, which a
/// per-frame sort cannot afford.
/// </summary>
internal static class Sorting
{
    public static void Sort<T, TComparer>(Span<T> items, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        if (items.Length < 2) return;
        if (items.Length <= 16) { Insertion(items, cmp); return; }
        // heap sort: O(n log n) always, no recursion, no extra memory
        int n = items.Length;
        for (int i = n / 2 - 1; i >= 0; i--) SiftDown(items, i, n, cmp);
        for (int end = n - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end, cmp);
        }
    }

    static void Insertion<T, TComparer>(Span<T> items, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < items.Length; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(items[j], x) > 0) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    static void SiftDown<T, TComparer>(Span<T> a, int root, int n, TComparer cmp) where TComparer : struct, IComparer<T>
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= n) return;
            if (child + 1 < n && cmp.Compare(a[child], a[child + 1]) < 0) child++;
            if (cmp.Compare(a[root], a[child]) >= 0) return;
            (a[root], a[child]) = (a[child], a[root]);
            root = child;
        }
    }
}
