using Client.Tests.Core;
using Engine;

namespace Client.Tests.World.Movers;

/// <summary>
/// A clean engine for mover tests: objects on a <see cref="ScriptedMap"/> cell grid (100-unit cells), stepped on a
/// fixed frame time through the frame loop, so the scaled clock follows the time scale and the real-time clock the
/// steps.
/// </summary>
internal sealed class MoverRig : IDisposable
{
    public const float Dt = 0.02f;

    private readonly ClientTestEnvironment _env = new();

    public ScriptedMap Map { get; } = new();

    public GameObject Make(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    public T Add<T>(string name, Vector3 position) where T : Component => Make(name, position).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(Dt);
    }

    /// <summary>Steps until the condition holds (at most <paramref name="max"/> frames); returns the frames stepped.</summary>
    public int StepUntil(Func<bool> done, int max = 3000)
    {
        int frames = 0;
        while (!done() && frames < max)
        {
            Runtime.Step(Dt);
            frames++;
        }
        Assert.True(done(), $"not done after {max} frames");
        return frames;
    }

    public static string[] Errors => Debug.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Text).ToArray();

    public static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z), "not finite: " + v);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose() => _env.Dispose();
}
