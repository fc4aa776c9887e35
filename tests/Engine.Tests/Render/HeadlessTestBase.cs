/*
 * Gives each test a newly reset engine and a device that records draws instead of showing them.
 * The constructor resets the runtime and then installs the recorder, and Dispose resets again so
 * that no objects carry over to the next test. Derived tests build scenes with MakeCamera and
 * Quad, advance them with Frame, and inspect Recorder.
 */
namespace Engine.Tests.Render;

/// <summary>Base of the headless rendering tests: a fresh engine drawing into a recording device.</summary>
public abstract class HeadlessTestBase : IDisposable
{
    protected HeadlessTestBase()
    {
        Runtime.Reset();
        Recorder = RenderSystem.Headless();
    }

    protected RecordingRenderDevice Recorder { get; }

    public virtual void Dispose() => Runtime.Reset();

    /// <summary>
    /// One step is 0.1 s of engine time; tests that reckon with ages or durations count on this
    /// value.
    /// </summary>
    protected static void Frame() => Runtime.Step(0.1f);

    /// <summary>An enabled camera at (0, 0, -10) looking down +z into a small render texture.</summary>
    protected static Camera MakeCamera(string name, float depth = 0f, int cullingMask = -1, bool orthographic = true)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.cullingMask = cullingMask;
        cam.orthographic = orthographic;
        // Half the view height, so on the square target the camera sees 4 x 4 units.
        cam.orthographicSize = 2f;
        cam.targetTexture = new RenderTexture(32, 32, 16) { name = name + " target" };
        return cam;
    }

    protected static MeshRenderer Quad(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? Primitives.DefaultMaterial;
        return r;
    }

    /// <summary>
    /// Draws submitted without a renderer have no name and are listed as "(submitted)".
    /// </summary>
    protected IEnumerable<string> DrawnNames(Camera cam) => Recorder.DrawsOf(cam).Select(d => d.Renderer?.name ?? "(submitted)");
}
