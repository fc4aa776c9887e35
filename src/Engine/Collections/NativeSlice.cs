namespace Engine;

/// <summary>
/// A window of consecutive elements of an array, read and written in place (no copy). Made by
/// <see cref="NativeSliceExtensions"/>; an index outside the window fails with <see cref="IndexOutOfRangeException"/>.
/// </summary>
public readonly struct NativeSlice<T> where T : struct
{
    private readonly T[] _array;
    private readonly int _start;

    internal NativeSlice(T[] array, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (start < 0 || length < 0 || start > array.Length - length)
            throw new ArgumentOutOfRangeException(nameof(start), $"a slice of {length} from {start} does not fit in {array.Length} elements");
        _array = array;
        _start = start;
        Length = length;
    }

    public int Length { get; }

    public T this[int index]
    {
        get => _array[Check(index)];
        set => _array[Check(index)] = value;
    }

    /// <summary>A narrower window of this one.</summary>
    public NativeSlice<T> Slice(int start, int length)
    {
        if (start < 0 || length < 0 || start > Length - length)
            throw new ArgumentOutOfRangeException(nameof(start), $"a slice of {length} from {start} does not fit in {Length} elements");
        return new NativeSlice<T>(_array, _start + start, length);
    }

    /// <summary>Copies the window into <paramref name="array"/>, which must have exactly <see cref="Length"/> elements.</summary>
    public void CopyTo(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length != Length) throw new ArgumentException($"the array has {array.Length} elements, the slice {Length}");
        Array.Copy(_array, _start, array, 0, Length);
    }

    /// <summary>Copies <paramref name="array"/>, of exactly <see cref="Length"/> elements, into the window.</summary>
    public void CopyFrom(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length != Length) throw new ArgumentException($"the array has {array.Length} elements, the slice {Length}");
        Array.Copy(array, 0, _array, _start, Length);
    }

    public T[] ToArray()
    {
        var copy = new T[Length];
        Array.Copy(_array, _start, copy, 0, Length);
        return copy;
    }

    private int Check(int index)
    {
        if ((uint)index >= (uint)Length) throw new IndexOutOfRangeException($"index {index} is outside the slice of {Length}");
        return _start + index;
    }
}
