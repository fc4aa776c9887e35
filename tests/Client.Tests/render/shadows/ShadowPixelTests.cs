/*
 * Draws shadows with a real device and checks the colours of single pixels. The constructor
 * installs the window's device and sets up the camera, the ground and the casting cube. Each test
 * then gives the ground a material, completes a light record and hands it to a manager, so that
 * the caster exists before Frame steps once and reads the picture back. Probes are given in world
 * units and turned into pixels by At. The device is shared through RenderSystem, so Dispose puts a
 * headless one back.
 */
using Engine;
using static Client.ShadowCastBase;

namespace Client.Tests.Render.Shadows;

/// <summary>
/// Shadows drawn for real into a 64 x 64 target of an orthographic main camera 10 above the ground looking straight
/// down over four units: world (x, z) is pixel (32 + 16x, 32 + 16z), row 0 at the bottom. The light looks down at
/// 60 degrees towards +z, so a cube on "Npc" at (-0.5, 3, -1) throws its shadow onto the ground near (-0.5, 0.7).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowPixelTests : IDisposable
{
    /// <summary>
    /// Sixty-four pixels over four world units give the 16 pixels per unit used in At.
    /// </summary>
    private const int Size = 64;
    private readonly RaylibRenderDevice _device;
    private readonly ShadowTestScene _scene = new();
    private readonly Camera _camera;
    private readonly GameObject _ground;
    private readonly GameObject _cube;

    public ShadowPixelTests(WindowFixture window)
    {
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 10f, 0f);
        // Turned 90 degrees about x, the camera looks down and its up direction becomes +z, which
        // is why rows of the picture grow with z.
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 2f;
        _camera.farClipPlane = 30f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.black;
        _camera.targetTexture = new RenderTexture(Size, Size, 24) { name = "shadow target" };

        _ground = Primitives.CreatePrimitive(PrimitiveType.Cube);
        _ground.name = "ground";
        // Four units square, the ground exactly fills the camera's view, so a probe beside the
        // shadow still falls on it and not on the black background.
        _ground.transform.localScale = new Vector3(4f, 0.1f, 4f);
        _cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        _cube.name = "npc";
        _cube.layer = ShadowTestScene.NpcLayer;
        _cube.transform.position = new Vector3(-0.5f, 3f, -1f);
        _cube.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        _cube.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
    }

    public void Dispose()
    {
        _scene.Dispose();
        RenderSystem.Headless();
    }

    private static ShadowMgr.ShadowCastData Light(ShadowMgr.ShadowCasterType type, bool enabled)
    {
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("light", type, enabled);
        ShadowSetting s = record.shadowDataSetting;
        s.castRot = Quaternion.Euler(60f, 0f, 0f);
        // The light stands 10 units back from the origin against its own direction, so the middle
        // of its view passes through the origin. The direction is (0, -0.87, 0.5): falling 3 units
        // carries a shadow 3 * 0.5 / 0.87 = 1.73 along z, from -1 to about 0.73.
        s.lightPos = Vector3.zero - (s.castRot * Vector3.forward) * 10f;
        s.quality = ShadowMapSizeEnum._256x256;
        s.shadowStrength = 0.5f;
        return record;
    }

    /// <summary>
    /// At strength 0.5 a white ground keeps half its light, 255 * 0.5 = 127.5, hence 128. With the
    /// record off it stays at 255.
    /// </summary>
    [WindowTheory]
    [InlineData(true, 128)]
    [InlineData(false, 255)]
    public void A_projector_darkens_the_ground_under_the_caster_by_the_strength_and_nothing_on_Npc(bool enabled, int shadowed)
    {
        _ground.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
        ShadowMgr.ShadowCastData record = Light(ShadowMgr.ShadowCasterType.projector_Cast, enabled);
        record.shadowDataSetting.shadowMat = new Material(ShadowTestScene.Load(ShadowMgr.ProjectorShaderName));
        record.shadowDataSetting.lightPos = new Vector3(0f, 0f, 0f) - (record.shadowDataSetting.castRot * Vector3.forward) * 10f;
        ShadowMgr mgr = _scene.Manager(records: [record]);
        var caster = (ShadowProjCaster)mgr.GetCaster("light")!;

        Color32[] px = Frame();

        // The light camera renders even when its record is off; only the darkening goes.
        Color32[]? silhouette = _device.ReadPixels(caster.ShadowTexture!, 0, 0, 256, 256);
        Assert.Contains(silhouette!, c => c.r > 200);
        AssertGrey(px, -0.5f, 0.7f, shadowed, "the ground in the cube's shadow");
        AssertGrey(px, 1f, 0.7f, 255, "the ground beside the shadow");
        AssertGrey(px, -0.5f, -1f, 255, "the cube on Npc");
    }

    [WindowTheory]
    [InlineData(SoftShadowType.None)]
    [InlineData(SoftShadowType.PCF)]
    [InlineData(SoftShadowType.VSM)]
    public void A_shadow_map_darkens_the_target_behind_the_caster_and_not_beside_it(SoftShadowType soft)
    {
        // The caster only hands the map and its values to the target's material, so the ground
        // needs a shader that reads them and does the darkening.
        _ground.GetComponent<Renderer>()!.sharedMaterial = new Material(ShadowTestScene.Load("shadow_map_receiver.shader"));
        ShadowMgr.ShadowCastData record = Light(ShadowMgr.ShadowCasterType.shadowMap_Cast, true);
        ShadowSetting s = record.shadowDataSetting;
        s.replaceShader = ShadowTestScene.Load("shadow_depth.shader");
        s.vsmDepthShader = ShadowTestScene.Load("shadow_depth_vsm.shader");
        s.softShadowType = soft;
        s.shadowBias = 0.005f;
        s.Target = _ground.transform;
        _scene.Manager(records: [record]);

        Color32[] px = Frame();

        Color32 behind = At(px, -0.5f, 0.7f), beside = At(px, 1f, 0.7f);
        // One pair of bounds serves all three filters. They are loose because a filter may blend
        // the shadow, but they lie far enough apart to tell lit from dark.
        Assert.True(beside.r > 240, $"beside the shadow: expected white, got {beside}");
        Assert.True(behind.r < 170, $"behind the caster ({soft}): expected darkened, got {behind}");
        AssertGrey(px, -0.5f, -1f, 255, "the caster itself");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlapping_casters_leave_the_nearer_ones_moments_in_the_variance_map_whatever_their_order(bool nearFirst)
    {
        // The light looks straight down from y = 10 over 20 units; the tops are at 6.25 (depth 0.1875) and 3.5 (0.325).
        _cube.SetActive(false);
        GameObject near = null!, far = null!;
        // A VSM map has no depth buffer, so no depth test can reject the farther cube when it is
        // drawn last. Making the cubes in both orders checks that the nearer one wins either way.
        foreach (bool isNear in nearFirst ? new[] { true, false } : new[] { false, true })
        {
            GameObject c = Primitives.CreatePrimitive(PrimitiveType.Cube);
            c.layer = ShadowTestScene.NpcLayer;
            c.transform.position = new Vector3(0f, isNear ? 6f : 3f, 0f);
            c.transform.localScale = Vector3.one * (isNear ? 0.5f : 1f);
            if (isNear) near = c; else far = c;
        }
        _ground.GetComponent<Renderer>()!.sharedMaterial = new Material(ShadowTestScene.Load("shadow_map_receiver.shader"));
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("light", ShadowMgr.ShadowCasterType.shadowMap_Cast);
        ShadowSetting s = record.shadowDataSetting;
        s.quality = ShadowMapSizeEnum._256x256;
        s.vsmDepthShader = ShadowTestScene.Load("shadow_depth_vsm.shader");
        s.softShadowType = SoftShadowType.VSM;
        s.Target = _ground.transform;
        ShadowMgr mgr = _scene.Manager(records: [record]);

        // The picture isn't needed here. The call is made for the step inside it, which renders
        // the map.
        Frame();

        Color32[]? map = _device.ReadPixels(mgr.GetCaster("light")!.ShadowTexture!, 0, 0, 256, 256);
        // The middle texel lies straight below the light, where the two cubes overlap.
        Color32 centre = map![128 * 256 + 128];
        // The map stores 1 - depth, so the nearer top gives 1 - 0.1875 = 0.8125, or 207 of 255,
        // and its square gives 168. The farther top would give 0.675, or 172 and 116, well outside
        // the tolerance of 4.
        Assert.True(Math.Abs(centre.r - 0.8125f * 255f) < 4f, $"expected the nearer top's moment (207), got {centre}");
        Assert.True(Math.Abs(centre.g - 0.8125f * 0.8125f * 255f) < 4f, $"expected the nearer top's second moment (168), got {centre}");
        Assert.NotNull(near);
        Assert.NotNull(far);
    }

    private Color32[] Frame()
    {
        Runtime.Step(0.1f);
        Color32[]? pixels = _device.ReadPixels(_camera.targetTexture!, 0, 0, Size, Size);
        Assert.NotNull(pixels);
        return pixels!;
    }

    /// <summary>
    /// The point (-0.5, 0.7) becomes column 32 - 8 = 24 and row 32 + 11.2, rounded to 43, so its
    /// index is 43 * 64 + 24 = 2776. Nothing is clamped, so probes must stay inside the view.
    /// </summary>
    private static Color32 At(Color32[] px, float x, float z) =>
        px[(int)MathF.Round(32f + 16f * z) * Size + (int)MathF.Round(32f + 16f * x)];

    /// <summary>
    /// All three channels are checked, so a tinted pixel fails even when its brightness is right.
    /// </summary>
    private static void AssertGrey(Color32[] px, float x, float z, int level, string where)
    {
        Color32 c = At(px, x, z);
        Assert.True(Math.Abs(c.r - level) < 12 && Math.Abs(c.g - level) < 12 && Math.Abs(c.b - level) < 12,
            $"{where} ({x}, {z}): expected grey {level}, got {c}");
    }
}
