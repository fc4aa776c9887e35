using Engine;

namespace Client;

/// <summary>
/// The steps of start-up and restart as they happen ("ResourceManager.Init", "LuaStack.Init", ...): each is written
/// to the engine log as "[start] step" and kept here in order, so the log shows the start sequence and tests can
/// read it back.
/// </summary>
public static class StartupTrace
{
    private static readonly List<string> s_steps = new();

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
        Debug.Log("[start] " + step);
    }

    public static void Clear()
    {
        lock (s_steps) s_steps.Clear();
    }
}
