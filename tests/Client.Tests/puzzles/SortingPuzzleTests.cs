/*
 * Tests the sorting puzzles and the private steps behind Mod81.folding, all of which work on a
 * caller's array. The tables pin exact arrays for chosen inputs, including methods that leave the
 * array partly or wholly unsorted, and list the calls that must be refused. The random tests use
 * Array.Sort on a copy as the reference. Heap and Private run a method and hand back the array
 * they were given, so that such calls fit the same delegate types as the methods that return their
 * array.
 */
using Client.Puzzles;

namespace Client.Tests.Puzzles;

public class SortingPuzzleTests
{
    /// <summary>
    /// Gives heapSort the shape of the other sorts, so it can stand in EdgeCases and FullSorts. It
    /// returns h itself, so what is compared is the change made in place.
    /// </summary>
    private static int[] Heap(int[] h, int length)
    {
        Mod47.heapSort(h, length);
        return h;
    }

    private static int[] Private(string name, int[] nums, params object[] rest)
    {
        // The array is wrapped in an object[] so that it travels as one argument, followed by the
        // boxed integers. A row passes only if the named method changes this very array.
        Hidden.Run(typeof(Mod81), name, new object[] { nums }.Concat(rest).ToArray());
        return nums;
    }

    /// <summary>
    /// The expected arrays state what each method does, which is often not a sorted array:
    /// insertSort leaves 3, 1, 2 as it is, and Mod46.selectSort turns 1, 2, 3 into 2, 3, 1. Where n
    /// is below the length, the tail must stay put, so heapSort of 4, 3, 2, 1 with length 3 gives
    /// 2, 3, 4, 1. In the fold row, moving 2 ahead of 1 gives 2, 1, 3, and reversing that first
    /// half gives 3, 1, 2.
    /// </summary>
    public static TheoryData<string, Func<int[]>, int[]> EdgeCases => new()
    {
        { "insertSort changes nothing", () => Mod43.insertSort(new[] { 3, 1, 2 }, 3), new[] { 3, 1, 2 } },
        { "insertSort on a rising array", () => Mod43.insertSort(new[] { 1, 2, 3, 4 }, 4), new[] { 1, 2, 3, 4 } },
        { "shellInsertSort gap 1", () => Mod44.shellInsertSort(new[] { 5, 4, 3, 2, 1 }, 5, 1), new[] { 1, 2, 3, 5, 4 } },
        { "shellInsertSort gap 2", () => Mod44.shellInsertSort(new[] { 5, 4, 3, 2, 1 }, 5, 2), new[] { 1, 2, 5, 4, 3 } },
        { "shellInsertSort never starts at index dk", () => Mod44.shellInsertSort(new[] { 2, 1 }, 2, 1), new[] { 2, 1 } },
        { "shellInsertSort with the largest gap", () => Mod44.shellInsertSort(new[] { 2, 1, 0 }, 3, int.MaxValue), new[] { 2, 1, 0 } },
        { "Mod45 selectSort leaves a[0]", () => Mod45.selectSort(new[] { 9, 3, 1, 2 }, 4), new[] { 9, 1, 2, 3 } },
        { "Mod45 selectSort n = 2 leaves the array", () => Mod45.selectSort(new[] { 9, 3, 1, 2 }, 2), new[] { 9, 3, 1, 2 } },
        { "Mod45 selectSort sorts only the first n", () => Mod45.selectSort(new[] { 0, 5, 4, 3, 1 }, 4), new[] { 0, 3, 4, 5, 1 } },
        { "Mod46 selectSort one pass of four", () => Mod46.selectSort(new[] { 4, 3, 2, 1 }, 4), new[] { 2, 1, 4, 3 } },
        { "Mod46 selectSort one pass of three", () => Mod46.selectSort(new[] { 1, 2, 3 }, 3), new[] { 2, 3, 1 } },
        { "Mod46 selectSort [2, 1]", () => Mod46.selectSort(new[] { 2, 1 }, 2), new[] { 1, 2 } },
        { "Mod46 selectSort [1, 2]", () => Mod46.selectSort(new[] { 1, 2 }, 2), new[] { 2, 1 } },
        { "Mod46 selectSort n below -1", () => Mod46.selectSort(new[] { 3, 2, 1 }, -2), new[] { 3, 2, 1 } },
        { "heapSort with duplicates", () => Heap(new[] { 5, 9, 1, 7, 3, 3 }, 6), new[] { 1, 3, 3, 5, 7, 9 } },
        { "heapSort of a prefix", () => Heap(new[] { 4, 3, 2, 1 }, 3), new[] { 2, 3, 4, 1 } },
        { "heapSort length 1", () => Heap(new[] { 2, 1 }, 1), new[] { 2, 1 } },
        { "heapSort negative length", () => Heap(new[] { 2, 1 }, -3), new[] { 2, 1 } },
        { "bubbleSort with duplicates", () => Mod48.bubbleSort(new[] { 3, 1, 3, 2, 1 }, 5), new[] { 1, 1, 2, 3, 3 } },
        { "bubbleSort n = 1", () => Mod48.bubbleSort(new[] { 3, 1 }, 1), new[] { 3, 1 } },
        { "bubbleSort n = 0", () => Mod48.bubbleSort(new[] { 3, 1 }, 0), new[] { 3, 1 } },
        { "bubbleSort smallest n", () => Mod48.bubbleSort(new[] { 3, 1 }, int.MinValue), new[] { 3, 1 } },
        { "last-swap bubble1 with duplicates", () => Mod50.bubble1(new[] { 3, 1, 3, 2, 1 }, 5), new[] { 1, 1, 2, 3, 3 } },
        { "last-swap bubble1 n = 1", () => Mod50.bubble1(new[] { 3, 1 }, 1), new[] { 3, 1 } },
        { "cocktail bubble1 with duplicates", () => Mod51.bubble1(new[] { 3, 1, 3, 2, 1 }, 5), new[] { 1, 1, 2, 3, 3 } },
        { "cocktail bubble1 n = 1", () => Mod51.bubble1(new[] { 3, 1 }, 1), new[] { 3, 1 } },
        { "cocktail bubble1 smallest n", () => Mod51.bubble1(new[] { 3, 1 }, int.MinValue), new[] { 3, 1 } },
        { "folding leaves the array", () => Mod81.folding(new[] { 4, 2, 9 }, new[] { 1 }), new[] { 4, 2, 9 } },
        { "reverse of six reverses the first half", () => Private("reverse", new[] { 1, 2, 3, 4, 5, 6 }), new[] { 3, 2, 1, 4, 5, 6 } },
        { "reverse of four", () => Private("reverse", new[] { 1, 2, 3, 4 }), new[] { 2, 1, 3, 4 } },
        { "reverse of three changes nothing", () => Private("reverse", new[] { 1, 2, 3 }), new[] { 1, 2, 3 } },
        { "interval_swap of two blocks", () => Private("interval_swap", new[] { 1, 2, 3, 4 }, 2, 2), new[] { 3, 4, 1, 2 } },
        { "insert moves a block down two blocks", () => Private("insert", new[] { 1, 2, 3, 4, 5, 6 }, 2, 4, 2), new[] { 5, 6, 1, 2, 3, 4 } },
        { "fold inserts and then reverses the first half", () => Private("fold", new[] { 1, 2, 3, 4, 5, 6 }, 1, 1, 1), new[] { 3, 1, 2, 4, 5, 6 } },
        { "swap", () => Private("swap", new[] { 1, 2, 3 }, 0, 2), new[] { 3, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_case_gives_the_declared_array(string name, Func<int[]> call, int[] expected)
    {
        // SequenceEqual compares length, order and values; name becomes the failure message, since
        // Assert.True alone would not tell which row broke.
        Assert.True(expected.SequenceEqual(call()), name);
    }

    /// <summary>Counts that made the two-ended pass or the heap reach outside the array.</summary>
    public static TheoryData<string, Func<int[]>, int[]> MendedFaults => new()
    {
        { "Mod46 n = 1 on one element", () => Mod46.selectSort(new[] { 7 }, 1), new[] { 7 } },
        { "Mod46 n = 1", () => Mod46.selectSort(new[] { 5, 4, 3 }, 1), new[] { 5, 4, 3 } },
        { "Mod46 n = 0", () => Mod46.selectSort(new[] { 5, 4, 3 }, 0), new[] { 5, 4, 3 } },
        { "Mod46 n = -1", () => Mod46.selectSort(new[] { 5, 4, 3 }, -1), new[] { 5, 4, 3 } },
        { "heapSort of the empty array", () => Heap(Array.Empty<int>(), 0), Array.Empty<int>() },
        { "Mod46 on the empty array", () => Mod46.selectSort(Array.Empty<int>(), 0), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(MendedFaults))]
    public void Mended_fault_leaves_the_array_alone(string name, Func<int[]> call, int[] expected)
    {
        // In this table expected repeats the input: with so few elements in play the methods must
        // neither move anything nor throw.
        Assert.True(expected.SequenceEqual(call()), name);
    }

    /// <summary>
    /// Each count here is one more than the array holds. The null! only quiets the compiler, so
    /// null really reaches folding.
    /// </summary>
    public static TheoryData<string, Action> Refusals => new()
    {
        { "insertSort with n above the length", () => Mod43.insertSort(new[] { 1, 2 }, 3) },
        { "shellInsertSort with n above the length", () => Mod44.shellInsertSort(new[] { 1, 2 }, 3, 1) },
        { "shellInsertSort with gap 0", () => Mod44.shellInsertSort(new[] { 3, 2, 1 }, 3, 0) },
        { "shellInsertSort with a negative gap", () => Mod44.shellInsertSort(new[] { 3, 2, 1 }, 3, -1) },
        { "Mod45 selectSort with n above the length", () => Mod45.selectSort(new[] { 1, 2, 3 }, 4) },
        { "Mod46 selectSort with n above the length", () => Mod46.selectSort(new[] { 1 }, 2) },
        { "heapSort with length above the array", () => Mod47.heapSort(new[] { 1 }, 2) },
        { "bubbleSort with n above the length", () => Mod48.bubbleSort(new[] { 1 }, 2) },
        { "last-swap bubble1 with n above the length", () => Mod50.bubble1(new[] { 1 }, 2) },
        { "cocktail bubble1 with n above the length", () => Mod51.bubble1(new[] { 1 }, 2) },
        { "folding without nums", () => Mod81.folding(null!, new[] { 1 }) },
        { "folding without req", () => Mod81.folding(new[] { 1 }, null!) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Input_beyond_the_limits_is_refused(string name, Action call)
    {
        // An ArgumentNullException is accepted as a derived type, but an IndexOutOfRangeException
        // or NullReferenceException is not, so the methods must check their input before using it.
        ArgumentException refusal = Assert.ThrowsAny<ArgumentException>(call);
        Assert.False(string.IsNullOrEmpty(refusal.Message), name);
    }

    /// <summary>
    /// Only methods that fully sort the first n elements belong here. insertSort, shellInsertSort
    /// and both selectSort methods would fail against Array.Sort, as their rows in EdgeCases show.
    /// </summary>
    public static TheoryData<string, Func<int[], int, int[]>> FullSorts => new()
    {
        { "heapSort", Heap },
        { "bubbleSort", Mod48.bubbleSort },
        { "last-swap bubble1", Mod50.bubble1 },
        { "cocktail bubble1", Mod51.bubble1 },
    };

    [Theory]
    [MemberData(nameof(FullSorts))]
    public void Full_sort_matches_array_sort_on_random_arrays_with_duplicates(string name, Func<int[], int, int[]> sort)
    {
        // The seed is the length of the row's name, so runs repeat, but renaming a row can change
        // the arrays it is tested with.
        var random = new Random(name.Length);
        for (int round = 0; round < 400; round++)
        {
            // Every fourth round draws from nearly the whole int range, where comparing by
            // subtraction would overflow. The others draw from -5 to 5, so arrays of more than 11
            // elements must contain duplicates. Length 0 occurs as well.
            int[] values = Enumerable.Range(0, random.Next(0, 40))
                .Select(_ => round % 4 == 0 ? random.Next(int.MinValue, int.MaxValue) : random.Next(-5, 6))
                .ToArray();
            // Every third round sorts a random prefix, possibly empty or the whole array.
            int n = round % 3 == 0 ? random.Next(0, values.Length + 1) : values.Length;
            int[] expected = (int[])values.Clone();
            // The reference sorts only the first n elements of the copy, so the final comparison
            // also catches a sort that touches the tail.
            Array.Sort(expected, 0, n);

            // The returned array is ignored; the check reads values, which must have been sorted
            // in place.
            sort(values, n);

            Assert.Equal(expected, values);
        }
    }

    [Fact]
    public void Selection_sort_from_index_1_sorts_everything_but_the_first_element()
    {
        var random = new Random(7);
        for (int round = 0; round < 300; round++)
        {
            int[] values = Enumerable.Range(0, random.Next(3, 30)).Select(_ => random.Next(-4, 5)).ToArray();
            int[] expected = (int[])values.Clone();
            // Index 0 is left out of the reference sort because Mod45.selectSort never moves it:
            // 9, 3, 1, 2 becomes 9, 1, 2, 3, even though 9 is the largest.
            Array.Sort(expected, 1, expected.Length - 1);

            Assert.Equal(expected, Mod45.selectSort(values, values.Length));
        }
    }

    [Fact]
    public void Array_methods_work_in_place_and_return_their_argument()
    {
        // The calls share one array and each starts from what the one before left. That does no
        // harm, as only the identity of the returned array is checked and not its contents.
        int[] a = { 3, 1, 2, 5, 4 };
        Assert.Same(a, Mod43.insertSort(a, 5));
        Assert.Same(a, Mod44.shellInsertSort(a, 5, 2));
        Assert.Same(a, Mod45.selectSort(a, 5));
        Assert.Same(a, Mod46.selectSort(a, 5));
        Assert.Same(a, Mod48.bubbleSort(a, 5));
        Assert.Same(a, Mod50.bubble1(a, 5));
        Assert.Same(a, Mod51.bubble1(a, 5));
        Assert.Same(a, Mod81.folding(a, Array.Empty<int>()));
    }
}
