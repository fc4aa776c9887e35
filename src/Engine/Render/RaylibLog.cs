using Raylib_cs;

namespace Engine;

/// <summary>Keeps raylib's own informational output off the console (warnings and errors still show).</summary>
internal static class RaylibLog
{
    private static bool s_done;

    public static void Quiet()
    {
        if (s_done)
            return;
        s_done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
