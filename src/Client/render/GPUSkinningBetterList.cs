/*
 * Backs lists that are refilled often, as in FillEvents and the cycle list: Clear only resets the
 * count, so the array is reused, while Release drops it. Growth goes by fixed steps, not by
 * doubling.
 */
namespace Client;

/// <summary>A growable array that keeps its slots: <see cref="size"/> items are in use, and the array grows by
/// <see cref="bufferIncrement"/> (at least 1). The indexer reads any slot of the array, in use or not.</summary>
public class GPUSkinningBetterList<T>
{
    public T[]? buffer;
    public int size;
    public int bufferIncrement;

    public GPUSkinningBetterList(int bufferIncrement) => this.bufferIncrement = Math.Max(1, bufferIncrement);

    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>The array's length, 0 without one.</summary>
    public int Capacity => buffer?.Length ?? 0;

    public void AllocateMore()
    {
        var grown = new T[Capacity + bufferIncrement];
        if (buffer != null && size > 0)
            Array.Copy(buffer, grown, size);
        buffer = grown;
    }

    public void Add(T item)
    {
        if (buffer == null || size == buffer.Length)
            AllocateMore();
        buffer![size++] = item;
    }

    public void AddRange(T[]? items)
    {
        if (items == null || items.Length == 0)
            return;
        if (buffer == null)
        {
            buffer = new T[Math.Max(bufferIncrement, items.Length)];
        }
        else if (size + items.Length > buffer.Length)
        {
            // Takes one step, or more when the new items need it: 7 items in 8 slots with a step
            // of 4, adding 10, give max(12, 17) = 17 slots.
            var grown = new T[Math.Max(buffer.Length + bufferIncrement, size + items.Length)];
            Array.Copy(buffer, grown, size);
            buffer = grown;
        }
        Array.Copy(items, 0, buffer, size, items.Length);
        size += items.Length;
    }

    public void RemoveAt(int index)
    {
        if (buffer == null || index < 0 || index >= size)
            return;
        // Lowered first, so that size - index counts the items after the removed one: of 5 items,
        // removing index 1 moves 3 down and empties slot 4.
        size--;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    public T? Pop()
    {
        if (buffer == null || size == 0)
            return default;
        T item = buffer[--size];
        buffer[size] = default!;
        return item;
    }

    public T? Peek() => buffer == null || size == 0 ? default : buffer[size - 1];

    /// <summary>
    /// Old items stay in their slots, still referenced, until overwritten or released.
    /// </summary>
    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        buffer = null;
    }
}
