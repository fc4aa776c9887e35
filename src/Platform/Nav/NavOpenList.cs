namespace Platform.Nav;

/// <summary>
/// The path search's open list: a 4-ary min-heap of polygons by priority, kept between searches. It moves
/// entries exactly as <see cref="PriorityQueue{TElement, TPriority}"/> does (same arity, same sifts, and the
/// same order for the priorities the search gives, which are never NaN), so entries of equal priority leave in
/// the same order as there, and the paths do not depend on which of the two holds the open polygons.
/// </summary>
internal sealed class NavOpenList
{
    private (int Item, float Priority)[] _nodes = new (int, float)[64];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    public void Enqueue(int item, float priority)
    {
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _count * 2);
        (int Item, float Priority)[] nodes = _nodes;
        int index = _count++;
        while (index > 0)
        {
            int parent = (index - 1) >> 2;
            if (!Less(priority, nodes[parent].Priority)) break;
            nodes[index] = nodes[parent];
            index = parent;
        }
        nodes[index] = (item, priority);
    }

    public bool TryDequeue(out int item)
    {
        if (_count == 0)
        {
            item = 0;
            return false;
        }
        (int Item, float Priority)[] nodes = _nodes;
        item = nodes[0].Item;
        int size = --_count;
        if (size == 0) return true;

        (int Item, float Priority) moving = nodes[size];
        int index = 0, child;
        while ((child = (index << 2) + 1) < size)
        {
            int min = child;
            float minPriority = nodes[child].Priority;
            int bound = Math.Min(child + 4, size);
            while (++child < bound)
            {
                float priority = nodes[child].Priority;
                if (Less(priority, minPriority))
                {
                    min = child;
                    minPriority = priority;
                }
            }
            if (!Less(minPriority, moving.Priority)) break;
            nodes[index] = nodes[min];
            index = min;
        }
        nodes[index] = moving;
        return true;
    }

    // The order of float.CompareTo for the priorities the search gives: sums of distances between finite
    // points, so never NaN (at worst infinite), where it is plain "less than".
    private static bool Less(float a, float b) => a < b;
}
