namespace Engine;

/// <summary>Slices of arrays: windows of their elements that read and write the array in place.</summary>
public static class NativeSliceExtensions
{
    public static NativeSlice<T> Slice<T>(this T[] array) where T : struct => new(array, 0, array?.Length ?? 0);

    public static NativeSlice<T> Slice<T>(this T[] array, int start) where T : struct =>
        new(array, start, (array?.Length ?? 0) - start);

    public static NativeSlice<T> Slice<T>(this T[] array, int start, int length) where T : struct => new(array, start, length);
}
