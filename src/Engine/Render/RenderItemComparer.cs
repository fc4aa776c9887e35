namespace Engine;

/// <summary>
/// The drawing order of a camera: opaque queues (up to 2500) first by queue, sorting layer and order, then front
/// to back; transparent ones by sorting group, sorting layer and order, queue, then back to front. Ties keep the
/// order in which renderers were enabled.
/// </summary>
internal sealed class RenderItemComparer : IComparer<RenderItem>
{
    public static readonly RenderItemComparer Instance = new();

    /// <summary>The comparison as a delegate made once (sorting a list by the comparer makes one each time).</summary>
    public static readonly Comparison<RenderItem> Comparison = Instance.Compare;

    public int Compare(RenderItem? a, RenderItem? b)
    {
        if (a == null || b == null) return 0;
        bool ta = a.IsTransparent, tb = b.IsTransparent;
        if (ta != tb) return ta ? 1 : -1;
        int c;
        if (!ta)
        {
            if ((c = a.Queue.CompareTo(b.Queue)) != 0) return c;
            if ((c = a.GroupLayer.CompareTo(b.GroupLayer)) != 0) return c;
            if ((c = a.GroupOrder.CompareTo(b.GroupOrder)) != 0) return c;
            if ((c = a.SortingLayer.CompareTo(b.SortingLayer)) != 0) return c;
            if ((c = a.SortingOrder.CompareTo(b.SortingOrder)) != 0) return c;
            if ((c = a.Distance.CompareTo(b.Distance)) != 0) return c;
        }
        else
        {
            if ((c = a.GroupLayer.CompareTo(b.GroupLayer)) != 0) return c;
            if ((c = a.GroupOrder.CompareTo(b.GroupOrder)) != 0) return c;
            if ((c = a.SortingLayer.CompareTo(b.SortingLayer)) != 0) return c;
            if ((c = a.SortingOrder.CompareTo(b.SortingOrder)) != 0) return c;
            if ((c = a.Queue.CompareTo(b.Queue)) != 0) return c;
            if ((c = b.Distance.CompareTo(a.Distance)) != 0) return c;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}
