/*
 * Draws the effects with a real device and compares pixels read back from a render texture. The
 * constructor resets the runtime and points RenderSystem at the fixture's device; Dispose resets
 * again and returns it to headless, so that tests outside this class do not draw on the window.
 * Render covers cameras rendered by hand, while the raw image test lets Runtime.Step draw its
 * enabled cameras.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>The overlays drawn in the shared window: the wave's ring displaces pixels and goes; a camera shows in a
/// UI raw image.</summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayWindowTests : IDisposable
{
    private const int Size = 128;
    private readonly WindowFixture _window;

    public OverlayWindowTests(WindowFixture window)
    {
        _window = window;
        Runtime.Reset();
        if (window.Device != null) RenderSystem.Use(window.Device);
    }

    public void Dispose()
    {
        Runtime.Reset();
        RenderSystem.Headless();
    }

    private static Shader ContentShader(string file) =>
        Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", file)))!;

    private Color32[] Render(Camera cam)
    {
        cam.Render();
        Color32[]? px = _window.Device!.ReadPixels(cam.targetTexture, 0, 0, Size, Size);
        Assert.NotNull(px);
        return px!;
    }

    [WindowFact]
    public void A_wave_displaces_the_pixels_of_its_ring_around_the_centre_and_is_gone_after_its_lifetime()
    {
        var go = new GameObject("cam");
        go.SetActive(false);
        Camera cam = go.AddComponent<Camera>();
        cam.enabled = false;
        cam.targetTexture = new RenderTexture(Size, Size, 24);
        // PatternSource comes before the wave on the object, so its checker is the picture the
        // wave receives; the object stays inactive until both are set up.
        go.AddComponent<PatternSource>().Pattern = PatternSource.Checker(Size, 4);
        PostEffectWave wave = go.AddComponent<PostEffectWave>();
        wave.SetShader(ContentShader("post_effect_wave.shader"), ContentShader("gaussian_blur.shader"));
        wave.SetEffectConfig(10f, 20f, 100f, 0.15f, 1.8f, 0.15f, 1.2f, false, 0, 0.2f, 2);
        go.SetActive(true);
        Runtime.Step(0.05f);   // ring distance (0.05 + 0.15) × 1.8 = 0.36
        Color32[] waved = Render(cam);

        int inRing = 0, movedInRing = 0, movedElsewhere = 0;
        Color32[] plain = PatternSource.Checker(Size, 4).GetPixels32();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Distances are in texture units, taken from pixel centres. The ring is 0.24 to
                // 0.48, pixels more than 0.2 away from 0.36 must not move, and the strip between
                // the two limits is left unjudged.
                float dist = Vector2.Distance(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size), new Vector2(0.5f, 0.5f));
                bool moved = !waved[y * Size + x].Equals(plain[y * Size + x]);
                if (Mathf.Abs(dist - 0.36f) < 0.12f)
                {
                    inRing++;
                    if (moved) movedInRing++;
                }
                else if (Mathf.Abs(dist - 0.36f) > 0.2f && moved)
                {
                    movedElsewhere++;
                }
            }
        }
        // A fifth is enough, since a shifted pixel can land on a cell of the same colour and look
        // unmoved.
        Assert.True(movedInRing > inRing / 5, $"{movedInRing} of {inRing} ring pixels moved");
        Assert.Equal(0, movedElsewhere);

        // At 0.55 s the distance is (0.55 + 0.15) × 1.8 = 1.26, past 1.2, so the tenth pass should
        // end the wave; 40 only bounds the loop.
        for (int i = 0; i < 40 && wave.enabled; i++)
        {
            Runtime.Step(0.05f);
            cam.Render();
        }
        Assert.False(wave.enabled);
        Assert.Equal(plain, Render(cam));
    }

    [WindowFact]
    public void A_camera_renders_into_a_ui_raw_image()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        Camera source = new GameObject("model camera").AddComponent<Camera>();
        source.clearFlags = CameraClearFlags.SolidColor;
        source.backgroundColor = red;
        // Culls every layer, leaving plain red; the lower depth makes it render before the UI
        // camera, which shows the result.
        source.cullingMask = 0;
        source.depth = -1f;

        var uiGo = new GameObject("UICamera") { layer = 5 };
        uiGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera ui = uiGo.AddComponent<Camera>();
        ui.orthographic = true;
        ui.clearFlags = CameraClearFlags.SolidColor;
        ui.backgroundColor = Color.black;
        ui.cullingMask = 1 << 5;
        ui.targetTexture = new RenderTexture(Size, Size, 24);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = ui;
        canvas.planeDistance = 5f;
        var img = new GameObject("view", typeof(RectTransform)) { layer = 5 };
        img.transform.SetParent(canvasGo.transform, false);
        RawImage raw = img.AddComponent<RawImage>();
        // The fractions test the conversion to whole pixels: 40.6 × 20.2 gives a texture of 40 ×
        // 20, cut down rather than rounded.
        raw.rectTransform.sizeDelta = new Vector2(40.6f, 20.2f);
        DynamicRenderTexture drt = img.AddComponent<DynamicRenderTexture>();
        drt.IntCamera = source;
        drt.OutImage = raw;

        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
        Color32[]? px = _window.Device!.ReadPixels(ui.targetTexture, 0, 0, Size, Size);
        Assert.NotNull(px);
        Assert.Equal((40, 20), (drt.Texture!.width, drt.Texture.height));
        // The middle pixel lies inside the image and shows the source camera's red; pixel (4, 4)
        // lies outside it and keeps the UI camera's black.
        Assert.Equal(new Color32(255, 0, 0, 255), px![Size / 2 * Size + Size / 2]);
        Assert.Equal(new Color32(0, 0, 0, 255), px[4 * Size + 4]);
    }
}
