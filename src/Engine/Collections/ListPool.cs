namespace Engine;

/// <summary>
/// Lists lent for the length of a call, so per-frame code can take a snapshot of a collection (to walk it while
/// callbacks change the original) or gather results without making garbage. Each thread keeps its own spares; a
/// nested call simply takes another list. Give every list back with <see cref="Return"/>, cleared or not.
/// </summary>
internal static class ListPool<T>
{
    [ThreadStatic] private static Stack<List<T>>? t_free;

    public static List<T> Rent()
    {
        Stack<List<T>>? free = t_free;
        return free != null && free.Count > 0 ? free.Pop() : new List<T>();
    }

    /// <summary>A lent list holding a copy of <paramref name="source"/>, in its order.</summary>
    public static List<T> Rent(IReadOnlyList<T> source)
    {
        List<T> list = Rent();
        if (source is List<T> l) list.AddRange(l);
        else
            for (int i = 0; i < source.Count; i++) list.Add(source[i]);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        (t_free ??= new Stack<List<T>>()).Push(list);
    }
}
