namespace Client;

/// <summary>A list visited round and round: <see cref="Next"/> moves the pointer, wrapping to the first item.</summary>
public class GPUSkinningCycleList<T>
{
    public GPUSkinningBetterList<T> list;
    public int pointer;

    public GPUSkinningCycleList(int bufferIncrement) => list = new GPUSkinningBetterList<T>(bufferIncrement);

    public void Set(T[]? data)
    {
        list.Clear();
        list.AddRange(data);
        pointer = 0;
    }

    public void Next()
    {
        pointer++;
        if (pointer >= list.size)
            pointer = 0;
    }

    public T? Peek() => pointer < list.size ? list[pointer] : default;
}
