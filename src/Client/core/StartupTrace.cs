namespace Client;

/// <summary>
/// The steps of start-up and restart as they happen ("ResourceManager.Init", "LuaStack.Init", ...), kept here in
/// order so that the start sequence can be read back in the process; they are not written to the player's log.
/// </summary>
public static class StartupTrace
{
    private static readonly List<string> s_steps = new();

    static StartupTrace() => Engine.Runtime.AfterReset += Clear;

    /// <summary>The steps so far, oldest first.</summary>
    public static IReadOnlyList<string> Steps
    {
        get
        {
            lock (s_steps) return s_steps.ToArray();
        }
    }

    public static void Note(string step)
    {
        lock (s_steps) s_steps.Add(step);
    }

    public static void Clear()
    {
        lock (s_steps) s_steps.Clear();
    }
}
