namespace Engine.Tests.Render;

/// <summary>
/// Base of the window tests: a fresh engine drawing through the window's device, small render targets, and
/// pixel reads with tolerances.
/// </summary>
[Collection(WindowCollection.Name)]
public abstract class WindowTestBase : IDisposable
{
    protected WindowTestBase(WindowFixture window)
    {
        Runtime.Reset();
        Assert.NotNull(window.Device);
        Device = window.Device!;
        RenderSystem.Use(Device);
    }

    protected RaylibRenderDevice Device { get; }

    public virtual void Dispose()
    {
        Runtime.Reset();
        // Other tests see a recording device, not the window.
        RenderSystem.Headless();
    }

    /// <summary>A camera at (0, 0, -10) looking down +z into a new render texture.</summary>
    protected static Camera MakeCamera(bool orthographic, int size = 64, int depth = 24)
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 1f;
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(size, size, depth) { name = "Camera target" };
        cam.enabled = false;
        return cam;
    }

    protected static Material Solid(Color c)
    {
        var m = new Material(Shader.Find("Engine/Color"));
        m.color = c;
        return m;
    }

    protected static GameObject Quad(string name, Material material, Vector3 position, Quaternion? rotation = null, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.identity;
        go.transform.localScale = Vector3.one * scale;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    protected Color32[] Read(RenderTexture rt)
    {
        Color32[]? pixels = Device.ReadPixels(rt, 0, 0, rt.width, rt.height);
        Assert.NotNull(pixels);
        return pixels!;
    }

    /// <summary>The pixel at (x, y) of a read-back target of <paramref name="width"/> (row 0 at the bottom).</summary>
    protected static Color32 At(Color32[] pixels, int width, int x, int y) => pixels[y * width + x];

    protected static void AssertColor(Color expected, Color32 actual, int tolerance = 3, string? where = null)
    {
        Color32 e = expected;
        bool ok = System.Math.Abs(e.r - actual.r) <= tolerance && System.Math.Abs(e.g - actual.g) <= tolerance &&
                  System.Math.Abs(e.b - actual.b) <= tolerance && System.Math.Abs(e.a - actual.a) <= tolerance;
        Assert.True(ok, $"{where ?? "pixel"}: expected {e}, got {actual}");
    }

    protected static Shader CompileShader(string source)
    {
        Shader? s = Shader.Create(source);
        Assert.NotNull(s);
        return s!;
    }
}
