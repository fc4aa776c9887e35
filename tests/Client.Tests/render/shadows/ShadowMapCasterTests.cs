/*
 * Checks what a shadow-map caster hands to its target and when it renders its map. Two set-ups
 * feed the tests. One builds a caster by hand through Init and SetProjection, after which a test
 * calls Render and reads the target's material. The other lets a ShadowMgr build the caster from a
 * record, adds a camera that may see the target, and drives frames with Runtime.Step while a
 * recording device logs cameras and draws. That device has to be installed with
 * RenderSystem.Headless before the rendering it is to log.
 */
using Engine;
using static Client.ShadowCastBase;

namespace Client.Tests.Render.Shadows;

/// <summary>What a shadow-map caster writes into its target's material, its depth texture and its shadow matrix.</summary>
public sealed class ShadowMapCasterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// scene, which Dispose then ends.
    /// </summary>
    private readonly ShadowTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The model root has no renderer of its own, so the search reaches the child cube. The shared
    /// material is read because that is the slot Caster filled.
    /// </summary>
    private static Material ReceiverMaterial(GameObject model) => model.GetComponentInChildren<Renderer>()!.sharedMaterial!;

    /// <summary>
    /// Builds a caster without a manager. The edit callback runs after the defaults are set and
    /// before Init reads the setting, so a test can override any of them.
    /// </summary>
    private static (ShadowMapCaster caster, Material mat) Caster(bool enabled, SoftShadowType soft, Action<ShadowSetting>? edit = null)
    {
        var model = new GameObject("model");
        var child = Primitives.CreatePrimitive(PrimitiveType.Cube);
        child.transform.SetParent(model.transform, false);
        child.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
        ShadowSetting s = ShadowTestScene.Record("map", ShadowMgr.ShadowCasterType.shadowMap_Cast).shadowDataSetting;
        s.softShadowType = soft;
        s.shadowBias = 0.01f;
        s.shadowStrength = 0.7f;
        s.Target = model.transform;
        s.vsmDepthShader = Shader.Find("Engine/Color");
        edit?.Invoke(s);
        var caster = new ShadowMapCaster(new GameObject("map"));
        caster.Init(s, enabled);
        // An orthographic size is half the view's height, so the light sees a box 4 units high and
        // 20 deep. The matrix test below counts on these numbers.
        caster.SetProjection(new ShadowCamSetting { nearClipPlane = 0, farClipPlane = 20, orthographic = true, orthographicSize = 2 });
        return (caster, ReceiverMaterial(model));
    }

    [Theory]
    [InlineData(SoftShadowType.None, false, false)]
    [InlineData(SoftShadowType.PCF, true, false)]
    [InlineData(SoftShadowType.VSM, false, true)]
    public void An_enabled_caster_hands_map_matrix_bias_strength_and_the_filter_keyword_to_its_target(SoftShadowType soft, bool pcf, bool vsm)
    {
        (ShadowMapCaster caster, Material mat) = Caster(true, soft);
        // Both filter keywords start switched on, so each case also proves that the caster turns
        // off the ones it doesn't use. With None, both have to end up off.
        mat.EnableKeyword(ShadowMapCaster.PcfKeyword);
        mat.EnableKeyword(ShadowMapCaster.VsmKeyword);

        caster.Render();

        Assert.Same(caster.ShadowTexture, mat.GetTexture("_ShadowTex"));
        // The expected matrix comes from the same helper, so this proves the hand-over only. The
        // numbers in the matrix are checked by the test of the light view's centre and corners.
        Assert.Equal(ShadowMapCaster.ShadowMatrix(caster.LightCam!), mat.GetMatrix("_ShadowMatrix"));
        Assert.Equal(0.01f, mat.GetFloat("_ShadowBias"));
        Assert.Equal(0.7f, mat.GetFloat("_ShadowStrength"));
        Assert.Equal(pcf, mat.IsKeywordEnabled(ShadowMapCaster.PcfKeyword));
        Assert.Equal(vsm, mat.IsKeywordEnabled(ShadowMapCaster.VsmKeyword));
        if (pcf)
        {
            Assert.Equal(3, mat.GetInt("pcfSteps"));
            Assert.Equal(0.005f, mat.GetFloat("pcfOffset"));
        }
        // VSM keeps moments without a depth buffer and draws them with its own shader.
        Assert.Equal(vsm ? 0 : 16, caster.ShadowTexture!.depth);
        Assert.Equal(RenderTextureFormat.ARGB32, caster.ShadowTexture.format);
        Assert.Equal(TextureWrapMode.Clamp, caster.ShadowTexture.wrapMode);
        // Caster sets no quality, so this size is the one the record brings.
        Assert.Equal(64, caster.ShadowTexture.width);
    }

    [Theory]
    [InlineData(SoftShadowType.None)]
    [InlineData(SoftShadowType.VSM)]
    public void A_disabled_caster_leaves_its_target_shadowless_and_does_not_render(SoftShadowType soft)
    {
        (ShadowMapCaster caster, Material mat) = Caster(false, soft);
        // A strength other than zero is planted first, so the zero read below must have been
        // written by Render.
        mat.SetFloat("_ShadowStrength", 0.9f);
        // The recorder is installed after the caster is built and before Render, so a render of
        // the light camera during that call would appear in its list.
        RecordingRenderDevice recorder = RenderSystem.Headless();

        caster.Render();

        Assert.Null(mat.GetTexture("_ShadowTex"));
        Assert.Equal(Matrix4x4.zero, mat.GetMatrix("_ShadowMatrix"));
        Assert.Equal(1f, mat.GetFloat("_ShadowBias"));
        Assert.Equal(0f, mat.GetFloat("_ShadowStrength"));
        Assert.DoesNotContain(caster.LightCam, recorder.CamerasRendered);
    }

    [Fact]
    public void Init_places_the_caster_by_its_setting_and_an_unknown_soft_type_keeps_the_filter_flags()
    {
        (ShadowMapCaster caster, _) = Caster(true, SoftShadowType.PCF, s => { s.pcfSteps = 5; s.pcfOffset = 0.01f; });
        GameObject obj = caster.GetCurrentCaster()!;
        Assert.Equal(new Vector3(0f, 10f, 0f), obj.transform.position);
        Assert.True(caster.UsePcf);

        ShadowSetting odd = ShadowTestScene.Record("map", ShadowMgr.ShadowCasterType.shadowMap_Cast).shadowDataSetting;
        // C# lets any integer be cast to an enum, so 9 stands for a type the caster has no case
        // for. The first Init chose PCF, and its flags must survive the second.
        odd.softShadowType = (SoftShadowType)9;
        odd.lightPos = new Vector3(1f, 2f, 3f);
        caster.Init(odd, true);

        Assert.True(caster.UsePcf);
        Assert.False(caster.UseVsm);
        // The object was fetched before the second Init, so this shows that the same object was
        // moved rather than replaced.
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.transform.position);
    }

    [Fact]
    public void The_shadow_matrix_maps_the_light_view_centre_to_the_middle_and_its_corners_to_the_edges()
    {
        (ShadowMapCaster caster, _) = Caster(true, SoftShadowType.None);
        Camera cam = caster.LightCam!;
        Assert.True(cam.orthographic);
        Assert.Equal(2f, cam.orthographicSize);
        Assert.Equal(1 << ShadowTestScene.NpcLayer, cam.cullingMask);
        // A disabled camera takes no part in the normal frame loop, so the map is drawn only when
        // the caster asks for it.
        Assert.False(cam.enabled);
        Assert.Same(caster.ShadowTexture, cam.targetTexture);

        // The light is at y = 10 looking down over 20 units; a point 10 below it is half-way in depth.
        Matrix4x4 m = ShadowMapCaster.ShadowMatrix(cam);
        Vector3 centre = m.MultiplyPoint(Vector3.zero);
        Assert.Equal(0.5f, centre.x, 4);
        Assert.Equal(0.5f, centre.y, 4);
        Assert.Equal(0.5f, centre.z, 4);
        // Two units right and up reach the edge of the view, which is 1 in clip space, and 1 * 0.5
        // + 0.5 = 1. Twenty units forward is the far plane, so depth is 1 as well.
        Vector3 corner = m.MultiplyPoint(cam.transform.position + cam.transform.right * 2f + cam.transform.up * 2f + cam.transform.forward * 20f);
        Assert.Equal(1f, corner.x, 4);
        Assert.Equal(1f, corner.y, 4);
        Assert.Equal(1f, corner.z, 4);
        // The opposite corner on the near plane: -2 / 2 = -1 in clip space, and -1 * 0.5 + 0.5 =
        // 0. The near distance is 0, so the point lies in the camera's own plane and its depth is
        // 0.
        Vector3 near = m.MultiplyPoint(cam.transform.position - cam.transform.right * 2f - cam.transform.up * 2f);
        Assert.Equal(0f, near.x, 4);
        Assert.Equal(0f, near.y, 4);
        Assert.Equal(0f, near.z, 4);
    }

    /// <summary>
    /// A map caster under a manager, its target a cube at the origin on the default layer and a caster cube on "Npc"
    /// in the light's view, and a camera 5 in front of the origin (looking at it or away from it).
    /// </summary>
    private (ShadowMapCaster caster, GameObject target, Camera view) Seen(bool looking)
    {
        var target = Primitives.CreatePrimitive(PrimitiveType.Cube);
        target.name = "receiver";
        target.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
        var npc = Primitives.CreatePrimitive(PrimitiveType.Cube);
        npc.layer = ShadowTestScene.NpcLayer;
        // At y = 3 the cube hangs between the light at y = 10 and the target at the origin.
        npc.transform.position = new Vector3(0f, 3f, 0f);
        npc.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
        var camGo = new GameObject("view");
        // With no turn the camera looks along +z from z = -5 and has the target in view. A turn of
        // 180 degrees puts the target behind it.
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 0f, -5f), Quaternion.Euler(0f, looking ? 0f : 180f, 0f));
        Camera view = camGo.AddComponent<Camera>();
        // Mask 1 is layer 0 alone, so the view draws the target and leaves out the cube on "Npc".
        view.cullingMask = 1;
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("map", ShadowMgr.ShadowCasterType.shadowMap_Cast);
        // The target must be in the record before the manager is made, because the manager builds
        // its casters from the records it is given.
        record.shadowDataSetting.Target = target.transform;
        ShadowMgr mgr = _scene.Manager(records: [record]);
        return ((ShadowMapCaster)mgr.GetCaster("map")!, target, view);
    }

    private static int LightRenders(RecordingRenderDevice recorder, ShadowMapCaster caster) =>
        recorder.CamerasRendered.Count(c => ReferenceEquals(c, caster.LightCam));

    [Fact]
    public void The_map_is_rendered_once_in_a_frame_a_camera_draws_the_target_before_it_is_drawn_and_not_in_one_none_does()
    {
        RecordingRenderDevice recorder = RenderSystem.Headless();
        (ShadowMapCaster caster, GameObject target, Camera view) = Seen(looking: true);
        // Two cameras draw the target in the same frame, so a map rendered once per camera would
        // be counted twice.
        Camera second = SecondView(view, "second");

        Runtime.Step(0.1f);

        Assert.Equal(1, LightRenders(recorder, caster));
        Assert.NotEmpty(recorder.DrawsOf(caster.LightCam!));
        List<RecordedCommand> commands = recorder.Commands.ToList();
        int light = commands.FindIndex(c => c.Kind == RecordedCommandKind.BeginCamera && ReferenceEquals(c.Camera, caster.LightCam));
        int drawn = commands.FindIndex(c => c.Kind == RecordedCommandKind.Draw && ReferenceEquals(c.Draw!.Renderer?.gameObject, target));
        // FindIndex gives -1 when nothing matches. The first test rules that out for the light,
        // and an index above the light's rules it out for the draw.
        Assert.True(light >= 0 && drawn > light, "the map is rendered before the first draw of its target");
        // One draw for each of the two views. The light camera adds none, since the target isn't
        // on the layer it draws.
        Assert.Equal(2, recorder.Draws.Count(d => ReferenceEquals(d.Renderer?.gameObject, target)));
        Assert.Same(caster.ShadowTexture, caster.ReceiverMaterial!.GetTexture("_ShadowTex"));

        // Nothing draws the target: the material still gets this frame's values, but no map is rendered.
        view.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        second.enabled = false;
        recorder.Clear();
        // The texture is taken away first, so finding it again after the step proves that the
        // material was written in this frame.
        caster.ReceiverMaterial!.SetTexture("_ShadowTex", null);
        Runtime.Step(0.1f);

        Assert.Equal(0, LightRenders(recorder, caster));
        Assert.Same(caster.ShadowTexture, caster.ReceiverMaterial.GetTexture("_ShadowTex"));

        // A hook asked outside the frame's render (or in a later frame) renders nothing more.
        foreach (ShadowMapReceiverHook hook in target.GetComponents<ShadowMapReceiverHook>())
            hook.OnWillRenderObject();
        Assert.Equal(0, LightRenders(recorder, caster));
        // Two frames have passed, and the target still carries a single hook rather than one per
        // frame.
        Assert.Single(target.GetComponents<ShadowMapReceiverHook>());

        caster.Clear();
        Assert.Empty(target.GetComponents<ShadowMapReceiverHook>());
    }

    [Fact]
    public void A_map_rendered_from_inside_a_mirrored_view_is_drawn_unmirrored_and_the_mirror_goes_on_mirrored()
    {
        RecordingRenderDevice recorder = RenderSystem.Headless();
        (ShadowMapCaster caster, GameObject target, Camera view) = Seen(looking: true);
        Runtime.Step(0.1f);
        // ToArray copies the states now. A lazy query would be run only after the recorder has
        // been cleared and would then describe the second frame.
        CullMode[] plain = recorder.DrawsOf(caster.LightCam!).Select(d => d.State.Cull).ToArray();
        CullMode viewPlain = recorder.DrawsOf(view).First(d => ReferenceEquals(d.Renderer?.gameObject, target)).State.Cull;

        // The view now mirrors (as the water's mirror camera does): the map is rendered inside it.
        view.gameObject.AddComponent<WaterRefCam>();
        recorder.Clear();
        Runtime.Step(0.1f);

        Assert.Equal(1, LightRenders(recorder, caster));
        Assert.Equal(plain, recorder.DrawsOf(caster.LightCam!).Select(d => d.State.Cull).ToArray());
        CullMode viewMirrored = recorder.DrawsOf(view).First(d => ReferenceEquals(d.Renderer?.gameObject, target)).State.Cull;
        // Mirroring reverses the winding of triangles, so the view must cull the other side than
        // before. This also proves that the mirror was in force while the map kept its plain
        // states.
        Assert.NotEqual(viewPlain, viewMirrored);
        Assert.False(GL.invertCulling);
    }

    /// <summary>
    /// Copies the pose and the mask, so the new camera sees exactly the layers and the place the
    /// given one sees.
    /// </summary>
    private static Camera SecondView(Camera of, string name)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(of.transform.position, of.transform.rotation);
        Camera c = go.AddComponent<Camera>();
        c.cullingMask = of.cullingMask;
        return c;
    }

    [Fact]
    public void Clear_releases_the_texture_and_destroys_the_caster_object()
    {
        (ShadowMapCaster caster, _) = Caster(true, SoftShadowType.None);
        GameObject obj = caster.GetCurrentCaster()!;
        // The texture is fetched before Clear, because the caster's own reference is null
        // afterwards and its release could no longer be checked.
        RenderTexture rt = caster.ShadowTexture!;

        caster.Clear();

        Assert.False(Engine.Object.IsAlive(obj));
        Assert.False(Engine.Object.IsAlive(rt));
        Assert.Null(caster.ShadowTexture);
    }
}
