namespace Platform.Lua;

/// <summary>
/// The numbers of function handles and value references: one process-wide counter that only goes up, so a number
/// is never handed out twice, neither within a state nor across states. A number kept past the life of its state,
/// or released twice, therefore names nothing in any other state and cannot take over a live entry.
/// </summary>
internal static class QuillHandles
{
    private static int s_last;

    /// <summary>The next unused number (1 or more).</summary>
    public static int Next() => Interlocked.Increment(ref s_last);
}
