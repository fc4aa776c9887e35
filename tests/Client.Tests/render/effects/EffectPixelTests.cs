/*
 * Draws the effect shader, the bloom and depth of field effects and the water mirror on a real
 * device, then reads the pixels back. The constructor resets the environment and puts the window's
 * device in use; Dispose resets again and goes back to headless, leaving the window to its
 * fixture. The tests compare brightness, contrast or colour at chosen places with wide margins
 * instead of matching exact images. Pixel arrays are indexed as y * width + x throughout.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>
/// The effect shader and the water mirror drawn for real on small targets, checked as properties: what brightens,
/// what blurs, where the mirrored marker lands and what the clip plane removes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectPixelTests : IDisposable
{
    private const int W = 128, H = 72;
    private readonly RaylibRenderDevice _device;
    private readonly Material _fx;

    /// <summary>
    /// The device is put in use before the effect material is made. A missing device fails here and
    /// not later in the drawing.
    /// </summary>
    public EffectPixelTests(WindowFixture window)
    {
        ClientTestEnvironment.ResetAll();
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);
        _fx = ChainTests.EffectMaterial();
    }

    public void Dispose()
    {
        ClientTestEnvironment.ResetAll();
        RenderSystem.Headless();
    }

    private static Shader Load(string file) =>
        Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", file)))!;

    /// <summary>
    /// Draws one flat colour without lighting, so a marker can be recognised by its colour in the
    /// pixels read back.
    /// </summary>
    private static Shader Unlit() => Shader.Create(
        "@shader Test/EffectUnlit\n@tags RenderType=Opaque DepthCollectType=Opaque\n@property _Color color = (1, 1, 1, 1)\n" +
        "@common\nuniform vec4 _Color;\n@pass P\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n" +
        "@fragment\nvoid main() { FragColor = _Color; }\n")!;

    private Color32[] Read(RenderTexture rt)
    {
        Color32[]? px = _device.ReadPixels(rt, 0, 0, rt.width, rt.height);
        Assert.NotNull(px);
        return px!;
    }

    /// <summary>
    /// A plain sum from 0 to 765, not a weighted brightness; the thresholds in the tests below are
    /// on this scale.
    /// </summary>
    private static int Luma(Color32 c) => c.r + c.g + c.b;

    /// <summary>
    /// Only pure magenta at the centre pixel, index 8 * 16 + 8 = 136, counts as failure. What a
    /// pass draws otherwise is not judged here. The grey source is bound both as the blit source
    /// and as _SourceTex, so a pass finds it under either.
    /// </summary>
    [WindowTheory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void Every_pass_of_the_effect_shader_compiles_and_draws(int pass)
    {
        var src = new RenderTexture(16, 16, 0) { name = "grey" };
        Graphics.SetRenderTarget(src);
        GL.Clear(true, true, new Color(0.5f, 0.5f, 0.5f, 1f));
        var dest = new RenderTexture(16, 16, 24) { name = "out" };
        Graphics.SetRenderTarget(dest);
        GL.Clear(true, true, Color.black);
        _fx.SetTexture("_SourceTex", src);
        Graphics.Blit(src, dest, _fx, pass);
        Color32 c = Read(dest)[8 * 16 + 8];
        Assert.False(c.r == 255 && c.g == 0 && c.b == 255, $"pass {pass} draws the error colour");
    }

    /// <summary>
    /// F is uniform grey with a stencil mark in the middle, so any difference in brightness
    /// afterwards comes from the bloom and not from the picture. The mask is drawn with identity
    /// matrices, which makes its scale a size in clip space: 0.5 of the 2 units across 128 pixels
    /// is 32 pixels.
    /// </summary>
    [WindowFact]
    public void Bloom_brightens_only_the_region_marked_with_the_character_stencil()
    {
        var f = new RenderTexture(W, H, 24, RenderTextureFormat.ARGB32) { name = "F" };
        var b = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32) { name = "B" };
        var dest = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32) { name = "out" };
        Graphics.SetRenderTarget(f);
        GL.Clear(true, true, new Color(0.5f, 0.5f, 0.5f, 1f));
        var mask = new Material(Load("sample_stencil_mask.shader"));
        mask.SetInt("_StencilRef", BloomEffect.CharacterStencil);
        // A square of a quarter of the width in the middle: pixels 48..80 by 24..48.
        Graphics.DrawMeshNow(Primitives.GetMesh(PrimitiveType.Quad), Matrix4x4.Scale(new Vector3(0.5f, 0.667f, 1f)), mask, 0,
            Matrix4x4.identity, Matrix4x4.identity);

        // B has no depth buffer of its own and borrows F's, which holds the stencil mark. It is
        // cleared first, so that the clear cannot reach the mark.
        var gfx = EngineImgEffGraphics.Shared;
        gfx.ClearColorAndDepth(b);
        gfx.SetTarget(b, f);
        // The threshold of 0.25 lies below the grey of 0.5, so the marked square is bright enough
        // to bloom.
        var bloom = new BloomEffect { _intensity = 1f, _iterations = 3, _threshold = 0.25f, _softThreshold = 0.5f, stencilRefVal = BloomEffect.CharacterStencil };
        bloom.OnPostRender(_fx, f, b, dest);

        Color32[] before = Read(f), after = Read(dest);
        int centre = (H / 2) * W + W / 2;
        Assert.True(Luma(after[centre]) > Luma(before[centre]) + 60, $"inside: {before[centre]} -> {after[centre]}");
        // The four corners and two points at half height, x = 12 and x = 116, each 36 pixels from
        // the square's edge. A change of up to 6 out of 765 is allowed for rounding and faint
        // spill.
        foreach ((int x, int y) in new[] { (4, 4), (W - 5, 4), (4, H - 5), (W - 5, H - 5), (12, H / 2), (W - 12, H / 2) })
        {
            int i = y * W + x;
            Assert.True(Math.Abs(Luma(after[i]) - Luma(before[i])) <= 6, $"outside ({x}, {y}): {before[i]} -> {after[i]}");
        }
    }

    /// <summary>
    /// The picture is a checkerboard of 2 x 2 pixel cells, the same on both sides, so only the
    /// painted depth can make the halves differ. Depth 0.05 times the far plane of 100 is 5, the
    /// focus distance; 0.9 gives 90, far behind it.
    /// </summary>
    [WindowFact]
    public void Depth_of_field_blurs_the_far_half_and_keeps_the_near_half_sharp()
    {
        var checker = new Texture2D(W, H);
        var colors = new Color[W * H];
        var depth = new Texture2D(W, H);
        var depths = new Color[W * H];
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                colors[y * W + x] = ((x / 2 + y / 2) & 1) == 0 ? Color.white : Color.black;
                depths[y * W + x] = x < W / 2 ? new Color(0.05f, 0f, 0f, 1f) : new Color(0.9f, 0f, 0f, 1f);
            }
        }
        checker.SetPixels(colors);
        // Point filtering keeps the cell edges hard, so the contrast measured later is not already
        // lowered by the copy into src.
        checker.filterMode = FilterMode.Point;
        checker.Apply();
        depth.SetPixels(depths);
        depth.filterMode = FilterMode.Point;
        depth.Apply();
        var src = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32) { name = "src" };
        Graphics.Blit(checker, src);
        var dest = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32) { name = "out" };
        var camGo = new GameObject("cam");
        Camera cam = camGo.AddComponent<Camera>();
        // The camera only supplies its settings to the effect and must not render by itself. Its
        // clip planes are set before Awake receives it.
        cam.enabled = false;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        var dof = new DepthOfFieldEffect { _blurIterations = 2, _focusDistance = 5f, _farBlurScale = 5f, _nearBlurScale = 0f };
        dof.Awake(cam);

        // The effect takes a render texture for its depth; copy the painted depth into one.
        var d = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32) { name = "depth", filterMode = FilterMode.Point };
        Graphics.Blit(depth, d);
        dof.OnPostRender(_fx, src, d, dest);

        Color32[] px = Read(dest);
        // The mean brightness step between horizontal neighbours. In a sharp checkerboard every
        // second step is 765 and the others are 0: for x from 8 to 54 that is 23 steps out of 47,
        // a mean of about 374. A blur brings it towards 0.
        double Contrast(int x0, int x1)
        {
            double sum = 0;
            int n = 0;
            for (int y = 8; y < H - 8; y++)
                for (int x = x0; x < x1 - 1; x++, n++)
                    sum += Math.Abs(Luma(px[y * W + x]) - Luma(px[y * W + x + 1]));
            return sum / n;
        }
        // Each range stays 8 pixels away from the border and from the middle, where the blur can
        // mix in the other half or the edge.
        double near = Contrast(8, W / 2 - 8), far = Contrast(W / 2 + 8, W - 8);
        Assert.True(near > 200, $"near contrast {near}");
        Assert.True(far < near * 0.4, $"far contrast {far} against near {near}");
    }

    /// <summary>
    /// The water lies at y = 0, so a marker at height 1.5 must appear in the reflection where a
    /// point at -1.5 would be seen. The marker below the plane would be mirrored to +1.5 if it were
    /// not clipped.
    /// </summary>
    [WindowFact]
    public void The_water_mirrors_what_is_above_its_plane_and_clips_what_is_below()
    {
        var mgr = PostProccessingMgr.Instance ?? new GameObject("GameManager").AddComponent<PostProccessingMgr>();
        var setting = new CharacterDisplaySetting();
        // Reflection is switched on in all levels, so the result does not hang on which level is
        // loaded. The loader calls back at once with this one setting for both names, so the data
        // is there before the water is created.
        foreach (EffectLevelSetting lv in setting.lvSet)
            lv.waterSet.waterReflect = true;
        Services.LoadAsset = (_, _, _, cb) => cb(setting);
        mgr.LoadPostProccessingData("r/", "a", "b", null, 3);

        var camGo = new GameObject("display");
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 4f, -10f), Quaternion.Euler(15f, 0f, 0f));
        Camera display = camGo.AddComponent<Camera>();
        // The display camera is disabled and only gives the viewpoint; the manager has to be told
        // of it before the frame is stepped.
        display.enabled = false;
        display.targetTexture = new RenderTexture(W, W, 24) { name = "display target" };
        mgr.SyncActiveProccessingCam(display);

        Shader unlit = Unlit();
        GameObject Marker(string name, Vector3 at, Color color)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            go.transform.localScale = new Vector3(2f, 2f, 1f);
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            var m = new Material(unlit);
            m.SetColor("_Color", color);
            go.AddComponent<MeshRenderer>().sharedMaterial = m;
            return go;
        }
        // Each quad is 2 units high, so they span 0.5 to 2.5 and -2.5 to -0.5 and neither touches
        // the plane. Their x ranges, -3 to -1 and 1.5 to 3.5, keep them apart in the picture too.
        Vector3 above = new(-2f, 1.5f, 2f), below = new(2.5f, -1.5f, 2f);
        Marker("above", above, Color.red);
        Marker("below", below, Color.green);

        var water = new GameObject("WaterPlane") { layer = LayerMask.NameToLayer("Water") };
        water.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        var waterMat = new Material(Load("Water.shader"));
        water.AddComponent<MeshRenderer>().sharedMaterial = waterMat;
        var ctrl = water.AddComponent<WaterCtrl>();
        // With no offset the clip plane lies on the water itself. The reflection is as wide as the
        // display target, so one viewport position means the same pixel in both.
        ctrl._clipOffset = 0f;
        ctrl._reflectTexSize = W;

        Runtime.Step(0.1f);
        Assert.NotNull(ctrl._refRT);
        // Mirroring reverses the winding of triangles; inverted culling left on after the
        // reflection would spoil all later drawing.
        Assert.False(GL.invertCulling);
        Color32[] px = Read(ctrl._refRT!);
        // Projects a world point through the display camera to a viewport position from 0 to 1 and
        // from there to a pixel, clamped to the texture's edge.
        Color32 At(Vector3 world)
        {
            Vector3 v = display.WorldToViewportPoint(world);
            int x = Math.Clamp((int)(v.x * W), 0, W - 1), y = Math.Clamp((int)(v.y * W), 0, W - 1);
            return px[y * W + x];
        }
        Color32 mirrored = At(new Vector3(above.x, -above.y, above.z));
        Assert.True(mirrored.r > 200 && mirrored.g < 60, $"the mirrored marker: {mirrored}");
        Color32 unmirrored = At(above);
        Assert.True(unmirrored.r < 60, $"the marker itself is not where its mirror image is: {unmirrored}");
        // The whole texture is searched, so the lower marker may show neither at its own place nor
        // at its mirrored one.
        Assert.DoesNotContain(px, c => c.g > 200 && c.r < 60);
        Assert.True(waterMat.IsKeywordEnabled(WaterCtrl.ReflectionKeyword));
    }
}
