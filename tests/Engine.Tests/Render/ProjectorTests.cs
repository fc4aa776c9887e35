/*
 * Checks which renderers receive an extra draw with a projector's material, and which matrices
 * that draw carries. Each test builds a camera, a projector and quads, runs Frame, and counts or
 * filters the Recorder's draws for the camera.
 */
namespace Engine.Tests.Render;

/// <summary>Projectors draw their material onto the renderers in their frustum.</summary>
public sealed class ProjectorTests : HeadlessTestBase
{
    [Fact]
    public void A_projector_draws_onto_receivers_in_its_frustum_except_ignored_layers()
    {
        Camera cam = MakeCamera("cam");
        // The view is wide enough to include the quad at x = 10, so its missing projection is due
        // to the projector's frustum and not to the camera.
        cam.orthographicSize = 20f;
        var material = new Material(Shader.Find("Engine/Color")) { name = "shadow" };
        var go = new GameObject("projector");
        go.transform.position = new Vector3(0f, 10f, 0f);
        // Turning 90 degrees about x points the projector straight down, from y = 10 at the quads
        // around y = 0.
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        Projector p = go.AddComponent<Projector>();
        p.orthographic = true;
        p.orthographicSize = 2f;
        p.farClipPlane = 20f;
        p.material = material;
        p.ignoreLayers = 1 << 9;
        Quad("under", Vector3.zero);
        Quad("ignored", new Vector3(0.5f, 0f, 0f), layer: 9);
        Quad("outside", new Vector3(10f, 0f, 0f));

        Frame();

        DrawCommand[] projected = Recorder.DrawsOf(cam).Where(d => d.Material == material).ToArray();
        Assert.Equal(new[] { "under" }, projected.Select(d => d.Renderer!.name));
        DrawCommand draw = projected[0];
        Assert.True(draw.Lookup().TryGet(Shader.PropertyToID("u_Projector"), out PropertyValue m));
        // The receiver's centre is the middle of the projector's view, 10 units down its axis.
        Vector3 clip = m.Matrix.MultiplyPoint(Vector3.zero);
        Assert.Equal(0f, clip.x, 4);
        Assert.Equal(0f, clip.y, 4);
        Assert.True(draw.Lookup().TryGet(Shader.PropertyToID("u_ProjectorClip"), out PropertyValue d));
        // The receiver lies 10 units along a range that ends at 20, which gives 0.5.
        Assert.Equal(0.5f, d.Matrix.MultiplyPoint(Vector3.zero).x, 4);
        // The three quads still get their ordinary draws; a projection is added to them and
        // replaces none.
        Assert.Equal(3, Recorder.DrawsOf(cam).Count(x => x.Material != material));
    }

    [Fact]
    public void A_disabled_projector_or_one_without_material_draws_nothing()
    {
        Camera cam = MakeCamera("cam");
        Projector p = new GameObject("projector").AddComponent<Projector>();
        p.transform.position = new Vector3(0f, 0f, -5f);
        Quad("under", Vector3.zero);
        Frame();
        Assert.Single(Recorder.DrawsOf(cam));
        p.material = Primitives.DefaultMaterial;
        p.enabled = false;
        Frame();
        // The recorder keeps draws across frames, so 2 means one plain quad draw from each frame
        // and no projected one.
        Assert.Equal(2, Recorder.DrawsOf(cam).Count());
    }
}
