/*
 * Checks a projector caster's light camera, which draws the silhouettes, against its projector,
 * which lays them on the scene. Each test builds the caster through a manager from a single
 * record. One reads the state straight after that, one steps frames against a recording device,
 * and one calls UpdateDrawMat directly. Camera and projector must agree in shape and range, or the
 * shadow would land away from its caster.
 */
using Engine;

namespace Client.Tests.Render.Shadows;

/// <summary>A projector caster's light camera and projector, headless: matrices, culling, strength and render.</summary>
public sealed class ShadowProjCasterTests : IDisposable
{
    private readonly ShadowTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_light_camera_and_projector_share_the_record_and_only_Npc_casts_while_nothing_on_Npc_receives()
    {
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("proj", ShadowMgr.ShadowCasterType.projector_Cast);
        record.shadowDataSetting.mask = 1; // whatever the record says, the silhouettes are those of "Npc"
        ShadowMgr mgr = _scene.Manager(records: [record]);
        var caster = (ShadowProjCaster)mgr.GetCaster("proj")!;

        Camera cam = caster.LightCam!;
        Projector proj = caster.Projector!;
        // One mask serves two opposite purposes: the camera draws this layer only, and the
        // projector skips it, so casters aren't darkened by their own shadow.
        int npc = 1 << ShadowTestScene.NpcLayer;
        Assert.Equal(npc, cam.cullingMask);
        Assert.Equal(npc, proj.ignoreLayers);
        Assert.False(cam.enabled);
        Assert.Equal(-3f, cam.depth);
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), cam.backgroundColor);
        Assert.False(cam.allowMSAA || cam.allowHDR || cam.allowDynamicResolution || cam.useOcclusionCulling);
        Assert.Equal((true, 2f, 0f, 20f), (cam.orthographic, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane));
        Assert.Equal((true, 2f, 0f, 20f), (proj.orthographic, proj.orthographicSize, proj.nearClipPlane, proj.farClipPlane));
        Assert.Same(caster.ShadowTexture, record.shadowDataSetting.shadowMat!.GetTexture("_ShadowTex"));
        Assert.Equal(0, caster.ShadowTexture!.depth);

        // The light at y = 10 looks straight down: the ground below is the view's centre, half-way in depth.
        Vector3 clip = (cam.projectionMatrix * cam.worldToCameraMatrix).MultiplyPoint(Vector3.zero);
        Assert.Equal(0f, clip.x, 4);
        Assert.Equal(0f, clip.y, 4);
        Assert.Equal(0f, clip.z, 4);
        Vector3 edge = (cam.projectionMatrix * cam.worldToCameraMatrix).MultiplyPoint(new Vector3(2f, 0f, 0f));
        // Two units sideways is the whole orthographic size, 2 / 2 = 1, the edge of the view. The
        // sign depends on which way the camera's right points, so only the size is compared.
        Assert.Equal(1f, MathF.Abs(edge.x), 4);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Every_frame_the_light_camera_renders_and_the_projector_darkens_by_the_strength_only_while_enabled(bool enabled, float strength)
    {
        RecordingRenderDevice recorder = RenderSystem.Headless();
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("proj", ShadowMgr.ShadowCasterType.projector_Cast, enabled)]);
        var caster = (ShadowProjCaster)mgr.GetCaster("proj")!;
        var npc = Primitives.CreatePrimitive(PrimitiveType.Cube);
        npc.layer = ShadowTestScene.NpcLayer;
        // This quad isn't put on "Npc", so the light camera must leave it out of its draws.
        var ground = Primitives.CreatePrimitive(PrimitiveType.Quad);

        Runtime.Step(0.1f);
        // Two steps must give two renders of the light camera, one for each frame, whether or not
        // the record is enabled.
        Runtime.Step(0.1f);

        Assert.Equal(2, recorder.CamerasRendered.Count(c => c == caster.LightCam));
        Assert.Same(caster.DrawMat, caster.Projector!.material);
        Assert.Equal(strength, caster.DrawMat!.GetFloat("_ShadowStrength"));
        // The light camera draws the Npc cube alone, with the silhouette shader.
        DrawCommand[] drawn = recorder.DrawsOf(caster.LightCam!).ToArray();
        Assert.All(drawn, d => Assert.Equal("Sample/ShadowReplace", d.Shader.name));
        Assert.All(drawn, d => Assert.Same(npc.GetComponent<Renderer>(), d.Renderer));
        // Assert.All also passes on an empty list, so this check is what proves that the cube was
        // drawn at all.
        Assert.NotEmpty(drawn);
        Assert.NotNull(ground);
    }

    [Fact]
    public void Without_a_draw_material_there_is_no_light_camera_and_the_projector_is_cleared()
    {
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("proj", ShadowMgr.ShadowCasterType.projector_Cast);
        // The material is removed before the manager is made, so the caster never gets one to draw
        // with and sets up no light camera.
        record.shadowDataSetting.shadowMat = null;
        ShadowMgr mgr = _scene.Manager(records: [record]);
        var caster = (ShadowProjCaster)mgr.GetCaster("proj")!;
        // A material is planted on the projector, so the null read after UpdateDrawMat must come
        // from that call.
        caster.Projector!.material = new Material(Shader.Find("Engine/Color"));

        caster.UpdateDrawMat();

        Assert.Null(caster.LightCam);
        Assert.Null(caster.Projector.material);
        Assert.Null(caster.GetCurrentCaster()!.GetComponent<Camera>());
    }
}
