using Engine;

namespace Client.Tests.Render.Shadows;

/// <summary>
/// A GPU-skinned character's shadow drawn for real: a 64 x 64 target of an orthographic main camera 10 above the
/// ground looking straight down over two units (world (x, z) is pixel (32 + 32x, 32 + 32z), row 0 at the bottom),
/// and a projector caster whose light looks down at 60 degrees towards +z, so that something 1.5 above the ground
/// throws its shadow 0.87 further along z. The character is the small skinned quad of <see cref="SkinnedQuadRig"/>,
/// turned to face the light, whose clip moves it 1 unit along -x from its bind pose.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SkinnedShadowPixelTests : IDisposable
{
    private const int Size = 64;
    private readonly RaylibRenderDevice _device;
    private readonly ShadowTestScene _scene = new();
    private readonly Camera _camera;

    public SkinnedShadowPixelTests(WindowFixture window)
    {
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);
        Services.LoadShaderBundle = (_, cb) => cb(null);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 1f;
        _camera.farClipPlane = 30f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.black;
        _camera.targetTexture = new RenderTexture(Size, Size, 24) { name = "skinned shadow target" };

        GameObject ground = Primitives.CreatePrimitive(PrimitiveType.Cube);
        ground.name = "ground";
        ground.transform.localScale = new Vector3(4f, 0.1f, 4f);
        ground.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Color"));
    }

    public void Dispose()
    {
        _scene.Dispose();
        RenderSystem.Headless();
    }

    [WindowTheory]
    [InlineData(true, 128)]
    [InlineData(false, 255)]
    public void A_skinned_character_on_Npc_throws_the_shadow_of_its_pose_and_not_of_its_bind_pose(bool onNpc, int shadowed)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig().SetClip(0, SkinnedQuadRig.Move(-0.5f, 0f)).Build();
        var go = new GameObject("hero") { layer = onNpc ? ShadowTestScene.NpcLayer : 0 };
        // Scaled by 2 and turned so that its quad lies flat: the pose puts it at (-0.5, 1.5, -0.6), the bind pose
        // would put it at (0.5, 1.5, -0.6).
        go.transform.position = new Vector3(0f, 1.5f, -0.6f);
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        var mono = go.AddComponent<GPUSkinningPlayerMono>();
        mono.anim = anim;
        mono.mesh = SkinnedQuadRig.QuadMesh();
        mono.mtrl = SkinnedQuadRig.WhiteMaterial();
        mono.textureRawData = raw;
        mono.Init();
        Assert.NotNull(mono.Player);
        _scene.Manager(records: [Light()]);

        Runtime.Step(0.1f);
        Color32[]? px = _device.ReadPixels(_camera.targetTexture!, 0, 0, Size, Size);

        Assert.NotNull(px);
        AssertGrey(px!, -0.5f, 0.27f, shadowed, "under the posed character");
        AssertGrey(px!, 0.5f, 0.27f, 255, "under the bind pose");
        AssertGrey(px!, 0f, 0.6f, 255, "beside both");
    }

    private static ShadowMgr.ShadowCastData Light()
    {
        ShadowMgr.ShadowCastData record = ShadowTestScene.Record("light", ShadowMgr.ShadowCasterType.projector_Cast);
        ShadowSetting s = record.shadowDataSetting;
        s.castRot = Quaternion.Euler(60f, 0f, 0f);
        s.lightPos = Vector3.zero - (s.castRot * Vector3.forward) * 10f;
        s.quality = ShadowCastBase.ShadowMapSizeEnum._256x256;
        s.shadowStrength = 0.5f;
        return record;
    }

    private static void AssertGrey(Color32[] px, float x, float z, int level, string where)
    {
        Color32 c = px[(int)MathF.Round(32f + 32f * z) * Size + (int)MathF.Round(32f + 32f * x)];
        Assert.True(Math.Abs(c.r - level) < 12 && Math.Abs(c.g - level) < 12 && Math.Abs(c.b - level) < 12,
            $"{where} ({x}, {z}): expected grey {level}, got {c}");
    }
}
