namespace Engine;

/// <summary>
/// The draws submitted for the current frame: every camera that renders until the end of the frame's render
/// phase draws them (those given a camera only in that camera), then the list is emptied.
/// <para>
/// A device that keeps no commands is done with a draw's data when it returns, so the copies a submission makes
/// (its instance matrices, its property-block snapshot and the record itself) come from pools that the end of the
/// frame refills: a steady frame allocates none. A device that records keeps what it was handed: fresh copies.
/// </para>
/// </summary>
internal static class FrameSubmissions
{
    private static readonly List<SubmittedDraw> s_draws = new();
    private static readonly Stack<SubmittedDraw> s_freeDraws = new();
    // Handed out in the same order every frame, so each keeps the arrays of the same draw from frame to frame.
    private static readonly List<PropertySheet> s_sheets = new();
    private static int s_sheetsUsed;
    private static readonly Dictionary<int, Stack<Matrix4x4[]>> s_freeMatrices = new();
    private static readonly List<Matrix4x4[]> s_usedMatrices = new();
    private const int MaxMatrixLengths = 64;
    private const int MaxArraysPerLength = 16;

    static FrameSubmissions() => Runtime.Resetting += Reset;

    public static IReadOnlyList<SubmittedDraw> Draws => s_draws;

    private static bool Pooled => !RenderSystem.Device.KeepsCommands;

    /// <summary>An empty record for a submission (reused when the device draws pixels).</summary>
    public static SubmittedDraw NewDraw()
    {
        if (Pooled && s_freeDraws.Count > 0)
        {
            SubmittedDraw d = s_freeDraws.Pop();
            d.Matrix = Matrix4x4.identity;
            return d;
        }
        return new SubmittedDraw();
    }

    /// <summary>An array of exactly <paramref name="count"/> matrices, good until the end of the frame.</summary>
    public static Matrix4x4[] Matrices(int count)
    {
        if (!Pooled)
            return new Matrix4x4[count];
        Matrix4x4[] array = s_freeMatrices.TryGetValue(count, out Stack<Matrix4x4[]>? free) && free.Count > 0 ? free.Pop() : new Matrix4x4[count];
        s_usedMatrices.Add(array);
        return array;
    }

    /// <summary>A copy of the block's values that later changes of the block do not reach, good until the end of the frame.</summary>
    public static PropertySheet? Snapshot(MaterialPropertyBlock? block) => block == null ? null : Snapshot(block.Sheet);

    /// <summary>A copy of the table that later changes of it do not reach, good until the end of the frame.</summary>
    public static PropertySheet Snapshot(PropertySheet source)
    {
        if (!Pooled)
            return source.Clone();
        if (s_sheetsUsed == s_sheets.Count)
            s_sheets.Add(new PropertySheet());
        PropertySheet sheet = s_sheets[s_sheetsUsed++];
        sheet.CopyDeepFrom(source);
        return sheet;
    }

    /// <summary>An empty table for the values of one draw, good until the end of the frame.</summary>
    public static PropertySheet NewSheet()
    {
        if (!Pooled)
            return new PropertySheet();
        if (s_sheetsUsed == s_sheets.Count)
            s_sheets.Add(new PropertySheet());
        PropertySheet sheet = s_sheets[s_sheetsUsed++];
        sheet.Clear();
        return sheet;
    }

    public static void Add(SubmittedDraw draw) => s_draws.Add(draw);

    /// <summary>Empties the frame's list; what came from the pools goes back to them.</summary>
    public static void Clear()
    {
        bool pooled = Pooled;
        foreach (SubmittedDraw d in s_draws)
        {
            d.Mesh = null!;
            d.Material = null!;
            d.Instances = null;
            d.Block = null;
            d.Camera = null;
            if (pooled) s_freeDraws.Push(d);
        }
        s_draws.Clear();
        for (int i = 0; i < s_sheetsUsed; i++)
            s_sheets[i].Clear();
        s_sheetsUsed = 0;
        // Kept for the instance counts a frame uses; counts that keep changing would otherwise pile arrays up.
        if (s_freeMatrices.Count > MaxMatrixLengths)
            s_freeMatrices.Clear();
        foreach (Matrix4x4[] array in s_usedMatrices)
        {
            if (!s_freeMatrices.TryGetValue(array.Length, out Stack<Matrix4x4[]>? free))
                s_freeMatrices[array.Length] = free = new Stack<Matrix4x4[]>();
            if (free.Count < MaxArraysPerLength) free.Push(array);
        }
        s_usedMatrices.Clear();
    }

    private static void Reset()
    {
        s_draws.Clear();
        s_freeDraws.Clear();
        s_sheets.Clear();
        s_sheetsUsed = 0;
        s_freeMatrices.Clear();
        s_usedMatrices.Clear();
    }
}
