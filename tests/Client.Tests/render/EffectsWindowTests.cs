/*
 * Draws animated and instanced objects through the Raylib device and judges them by the pixels
 * read back. The constructor resets the client, selects the window's device and builds the camera,
 * in that order; Dispose resets again and returns to headless rendering. Frame advances the
 * runtime one step and copies the target, and Pixels.At looks up the colour at a world position.
 * Expected brightness is given as a range, which leaves room for rounding on the graphics card.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// The motion blending, the hit flash and fade, and the instanced props drawn for real into a 64 x 64 target of an
/// orthographic main camera at (0, 0, -10) showing two units: world (x, y) is pixel (32 + 32x, 32 + 32y), row 0 at
/// the bottom. The skinned quad's clip "a" (the run) moves it by (-0.5, 0), clip "b" (the attack) by (0.5, 0.5).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsWindowTests : IDisposable
{
    private const int Size = 64;
    /// <summary>
    /// Ties a motion state to a clip and a fade time: state 2 fades to "a" in 0.1 s, state 3 to "b"
    /// in 0.2 s.
    /// </summary>
    private const string Table =
        "{\"list\":[{\"state\":2,\"action\":\"a\",\"blendValue\":0.1},{\"state\":3,\"action\":\"b\",\"blendValue\":0.2}]}";

    private readonly RaylibRenderDevice _device;
    private readonly Camera _camera;

    public EffectsWindowTests(WindowFixture window)
    {
        ClientTestEnvironment.ResetAll();
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);
        // Answers each shader bundle request at once with null, so nothing waits for a bundle to
        // load.
        Services.LoadShaderBundle = (_, cb) => cb(null);
        new GameObject("looper").AddComponent<LuaLooper>();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = true;
        // This is half the visible height, so 2 units cover 64 pixels, or 32 pixels per unit.
        _camera.orthographicSize = 1f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        // On black, a point where nothing was drawn reads near 0, which the checks for gaps and
        // leftover poses rely on.
        _camera.backgroundColor = Color.black;
        _camera.targetTexture = new RenderTexture(Size, Size, 24) { name = "effects target" };
    }

    public void Dispose()
    {
        ClientTestEnvironment.ResetAll();
        RenderSystem.Headless();
    }

    /// <summary>
    /// Each sampled point is the hero's x of -0.25, plus the clip's shift, plus 0.25. The run gives
    /// -0.25 - 0.5 + 0.25 = -0.5 at height 0, the attack 0.5 at height 0.5, and the half-way blend
    /// 0 at height 0.25.
    /// </summary>
    [WindowFact]
    public void A_character_cross_fades_from_run_to_attack_by_state_and_flashes_and_fades_when_hit()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig()
            .SetClip(0, SkinnedQuadRig.Move(-0.5f, 0f)).SetClip(1, SkinnedQuadRig.Move(0.5f, 0.5f)).Build();
        var go = new GameObject("hero");
        go.transform.position = new Vector3(-0.25f, 0f, 0f);
        var mono = go.AddComponent<GPUSkinningPlayerMono>();
        mono.anim = anim;
        mono.mesh = SkinnedQuadRig.QuadMesh();
        mono.mtrl = SkinnedQuadRig.WhiteMaterial();
        // Half grey is about 128 of 255, the middle of the range 120 to 136 expected below, and
        // leaves the flash room to brighten it.
        mono.mtrl.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 1f));
        mono.textureRawData = raw;
        mono.motionBlendFile = new TextAsset(Table);
        mono.Init();
        var motion = go.AddComponent<MotionBlend_GS>();
        var fx = go.AddComponent<ModelMaterial_GS>();

        Assert.True(motion.CrossFade(2));
        Runtime.Step(0.1f);
        // Frame steps once more before reading, so two steps have passed since the call.
        Assert.InRange(Frame().At(-0.5f, 0f).r, 120, 136);

        // The attack's fade of 0.2 s is half way after two frames; the flash rises in the same frames.
        Assert.True(motion.CrossFade(3));
        fx.PlayHitFlash();
        Runtime.Step(0.1f);
        Pixels px = Frame();
        Assert.Equal(0.5f, mono.Player!.InstanceData!.instanceFrameCrossFadeData.z, 4);
        Color32 flashed = px.At(0f, 0.25f);
        Assert.InRange(flashed.r, 150, 255);
        Assert.True(px.At(-0.5f, 0f).r < 16 && px.At(0.5f, 0.5f).r < 16, "only the blended pose is drawn");

        // With the step inside Frame this adds 0.5 s, enough for the cross-fade and the flash to
        // end, so the plain grey must be back.
        for (int i = 0; i < 4; i++)
            Runtime.Step(0.1f);
        Assert.InRange(Frame().At(0.5f, 0.5f).r, 120, 136);

        // The zero duration applies the fade without a ramp. A quarter of 128 over black is 32,
        // the middle of the range 24 to 40.
        fx.DoAlpha(0.25f, 0f);
        Runtime.Step(0.1f);
        Assert.InRange(Frame().At(0.5f, 0.5f).r, 24, 40);
    }

    [WindowFact]
    public void A_field_of_props_is_drawn_in_one_instanced_batch_by_the_manager()
    {
        var mgr = new GameObject("managers").AddComponent<GPUInstancingMgr>();
        Shader? shader = Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", "sample_model_effect.shader")));
        Assert.NotNull(shader);
        var mat = new Material(shader!) { name = "rock" };
        mat.SetColor("_MainColor", Color.white);
        mat.SetFloat("_Ambient", 1f);
        Mesh quad = Primitives.GetMesh(PrimitiveType.Quad);
        // Shrunk to a fifth, props placed 0.5 apart leave background between them for the gap
        // checks.
        var mesh = new Mesh { name = "pebble", vertices = quad.vertices.Select(v => v * 0.2f).ToArray(), triangles = quad.triangles };
        var renderers = new List<MeshRenderer>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                var go = new GameObject($"prop {x} {y}");
                go.transform.position = new Vector3(-0.75f + 0.5f * x, -0.75f + 0.5f * y, 0f);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                MeshRenderer r = go.AddComponent<MeshRenderer>();
                // The 16 props share one mesh and one material, which lets them go into a single
                // batch.
                r.sharedMaterial = mat;
                renderers.Add(r);
                go.AddComponent<GPUInstanceTracker>();
            }
        int draws = 0;
        var draw = Services.DrawInstanced;
        // Counts the calls and passes each one on to the previous delegate, so the props still
        // reach the target.
        Services.DrawInstanced = (m, material, list, block) =>
        {
            draws++;
            draw(m, material, list, block);
        };

        Pixels px = Frame();

        Assert.Equal(1, draws);
        // The props' own renderers must be off, or they would be drawn a second time beside the
        // batch.
        Assert.All(renderers, r => Assert.False(r.enabled));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                Assert.True(px.At(-0.75f + 0.5f * x, -0.75f + 0.5f * y).r > 240, $"prop {x} {y}");
                // Four columns have three gaps between them: props at -0.75 and -0.25 leave a gap
                // at -0.5.
                if (x < 3 && y < 3)
                    Assert.True(px.At(-0.5f + 0.5f * x, -0.5f + 0.5f * y).r < 16, $"gap after {x} {y}");
            }
        Assert.Single(mgr.Packages);
    }

    private Pixels Frame()
    {
        Runtime.Step(0.1f);
        Color32[]? pixels = _device.ReadPixels(_camera.targetTexture!, 0, 0, Size, Size);
        Assert.NotNull(pixels);
        return new Pixels(pixels!);
    }

    private sealed record Pixels(Color32[] Data)
    {
        /// <summary>
        /// Pixels are stored row by row from the bottom: (0.5, 0.5) is column 48 of row 48, index
        /// 48 * 64 + 48 = 3120. Coordinates have to stay below 1, because 1 maps to 64, one past
        /// the last column or row.
        /// </summary>
        public Color32 At(float x, float y) => Data[(int)MathF.Round(32f + 32f * y) * Size + (int)MathF.Round(32f + 32f * x)];
    }
}
