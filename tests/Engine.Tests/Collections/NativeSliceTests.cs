/*
 * Checks that a slice is a bounded view over an array, sharing its storage instead of copying it.
 */
namespace Engine.Tests.Collections;

public sealed class NativeSliceTests
{
    [Fact]
    public void A_slice_reads_and_writes_its_window_of_the_array_in_place_and_refuses_what_lies_outside()
    {
        int[] array = [0, 1, 2, 3, 4, 5];
        NativeSlice<int> slice = array.Slice(2, 3);
        Assert.Equal((3, 2), (slice.Length, slice[0]));
        // Index 2 of a window that starts at 2 is array[4].
        slice[2] = 40;
        Assert.Equal(40, array[4]);
        Assert.Equal([3, 40], slice.Slice(1, 2).ToArray());
        slice.CopyFrom([7, 8, 9]);
        Assert.Equal([0, 1, 7, 8, 9, 5], array);
        var copy = new int[3];
        slice.CopyTo(copy);
        Assert.Equal([7, 8, 9], copy);
        Assert.Equal(6, array.Slice().Length);
        Assert.Equal(2, array.Slice(4).Length);

        Assert.Throws<IndexOutOfRangeException>(() => slice[3]);
        Assert.Throws<IndexOutOfRangeException>(() => slice[-1]);
        // Ranges are checked against the parent: 5 + 2 exceeds the array's 6 elements, and 2 + 2
        // exceeds the slice's 3, although the array has room.
        Assert.Throws<ArgumentOutOfRangeException>(() => array.Slice(5, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => slice.Slice(2, 2));
        Assert.Throws<ArgumentException>(() => slice.CopyTo(new int[2]));
    }
}
