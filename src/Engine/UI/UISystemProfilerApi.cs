using System.Diagnostics;

namespace Engine;

/// <summary>
/// Marks in the UI system's work for a profiler: the canvases' layout pass and their drawing each run between a
/// <see cref="BeginSample"/> and an <see cref="EndSample"/> of their kind, and <see cref="AddMarker"/> notes an
/// event of a UI object. Each frame's time per kind (nested samples of a kind count once) and its markers are kept
/// until the next frame's first sample of that kind.
/// </summary>
public static class UISystemProfilerApi
{
    public enum SampleType
    {
        Layout = 0,
        Render = 1,
    }

    private static readonly long[] s_started = new long[2];
    private static readonly int[] s_depth = new int[2];
    private static readonly long[] s_ticks = new long[2];
    private static readonly long[] s_lastTicks = new long[2];
    private static readonly int[] s_frame = new int[2];
    private static readonly List<(string Name, Object? Target)> s_markers = new();
    private static int s_markerFrame = -1;

    static UISystemProfilerApi() => Runtime.Resetting += () =>
    {
        Array.Clear(s_depth);
        Array.Clear(s_ticks);
        Array.Clear(s_lastTicks);
        s_markers.Clear();
    };

    public static void BeginSample(SampleType type)
    {
        int k = Kind(type);
        if (k < 0) return;
        if (s_frame[k] != Time.frameCount)
        {
            s_lastTicks[k] = s_ticks[k];
            s_ticks[k] = 0;
            s_frame[k] = Time.frameCount;
        }
        if (s_depth[k]++ == 0) s_started[k] = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the sample of the kind (an end without a begin is ignored).</summary>
    public static void EndSample(SampleType type)
    {
        int k = Kind(type);
        if (k < 0 || s_depth[k] == 0) return;
        if (--s_depth[k] == 0) s_ticks[k] += Stopwatch.GetTimestamp() - s_started[k];
    }

    /// <summary>Notes an event (its name) of a UI object in this frame.</summary>
    public static void AddMarker(string name, Object? obj)
    {
        if (s_markerFrame != Time.frameCount)
        {
            s_markers.Clear();
            s_markerFrame = Time.frameCount;
        }
        s_markers.Add((name ?? "", obj));
    }

    /// <summary>The milliseconds the kind took in the current frame so far, and in the frame before.</summary>
    internal static (double Current, double Previous) Milliseconds(SampleType type)
    {
        int k = Kind(type);
        if (k < 0) return (0, 0);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return s_frame[k] == Time.frameCount ? (Ms(s_ticks[k]), Ms(s_lastTicks[k])) : (0, Ms(s_ticks[k]));
    }

    internal static IReadOnlyList<(string Name, Object? Target)> Markers =>
        s_markerFrame == Time.frameCount ? s_markers : [];

    private static int Kind(SampleType type) => type is SampleType.Layout or SampleType.Render ? (int)type : -1;
}
