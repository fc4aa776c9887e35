using Client.Tests.Assets;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>
/// A chat line drawn for real from the sample content as the content tool builds it: text, an animated emoticon
/// from the emoticon packs, an inline image from a sprite bundle and an underlined link, seen by a UI camera that
/// renders into a texture that is read back; a click on the link through the event system reaches the callback.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChatLineWindowTests : IClassFixture<SampleContentBuild>, IDisposable
{
    private const int W = 640, H = 240;
    private const float Frame = 1f / 30f;

    private readonly ClientTestEnvironment _env = new();
    private readonly WindowFixture _window;

    public ChatLineWindowTests(WindowFixture window, SampleContentBuild content)
    {
        _window = window;
        if (window.Device != null)
            RenderSystem.Use(window.Device);
        RenderAssets.Register();
        FontAssets.Register();
        Application.dataPath = content.Packaged;
        Engine.Resources.Root = content.Builtin;
        EmotionManager.ResetForTests();
        ResourceManager.GetInstance().Init();
        ResourceManager.GetInstance().InitLoader(new GameObject("GameManager") { tag = "GameManager" });
    }

    public void Dispose()
    {
        EmotionManager.ResetForTests();
        _env.Dispose();
        RenderSystem.Headless();
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(Frame);
    }

    private Color32[] Read(RenderTexture rt)
    {
        Color32[]? px = _window.Device!.ReadPixels(rt, 0, 0, rt.width, rt.height);
        Assert.NotNull(px);
        return px!;
    }

    private static Color32 At(Color32[] px, Vector2 p) => px[(int)p.y * W + (int)p.x];

    private static bool Near(Color32 a, Color32 b, int tolerance = 40) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [WindowFact]
    public void A_chat_line_shows_its_emoticon_image_and_underlined_link_and_a_click_on_the_link_reports_its_id()
    {
        Assert.NotNull(_window.Device);
        EmotionManager.Instance.InitEmotion();
        for (int i = 0; i < 60 && EmotionManager.Instance.EmotionPageCount < 2; i++)
            Step();
        Assert.Equal(2, EmotionManager.Instance.EmotionPageCount);

        var camGo = new GameObject("UICamera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.cullingMask = 1 << 5;
        cam.targetTexture = new RenderTexture(W, H, 24) { name = "chat target" };
        var canvasGo = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 5f;
        var textGo = new GameObject("Chat", typeof(RectTransform)) { layer = 5 };
        textGo.transform.SetParent(canvasGo.transform, false);
        ((RectTransform)textGo.transform).sizeDelta = new Vector2(600f, 80f);
        ProbeInlineText text = textGo.AddComponent<ProbeInlineText>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;
        var clicks = new List<string>();
        text.SetHrefCallBack((id, pos) => clicks.Add(id));

        text.text = "Hi #01 a coin <i module=\"chat\" name=\"coin\" /> and <f underline=t click=\"shop\" text=\"open the shop\" />";
        Step(3);
        Color32[] px = Read(cam.targetTexture!);

        Assert.Contains("open the shop", text.OutputText);
        Vector2 Screen(Transform t, Vector2 local) =>
            RectTransformUtility.WorldToScreenPoint(cam, t.TransformPoint(new Vector3(local.x, local.y, 0f)));

        // The emoticon's face colour at its centre (page 0, emoticon 1), and the coin's gold at the image's centre.
        GameObject face = Assert.Single(text.EmotionTags).emotionObject!;
        Assert.True(Near(At(px, Screen(face.transform, Vector2.zero)), new Color32(0xff, 0xd2, 0x3f, 255)),
            $"emoticon pixel {At(px, Screen(face.transform, Vector2.zero))}");
        GameObject coin = Assert.Single(text.ImageTags).imageObject!;
        Assert.True(Near(At(px, Screen(coin.transform, Vector2.zero)), new Color32(0xf2, 0xc2, 0x30, 255)),
            $"image pixel {At(px, Screen(coin.transform, Vector2.zero))}");

        // The underline runs unbroken under the whole link, across the gaps between its words.
        Engine.Rect box = Assert.Single(Assert.Single(text.HrefTags).boxes);
        int lit = 0, total = 0;
        var dark = new List<string>();
        for (float x = box.xMin + 2f; x < box.xMax - 2f; x += 1f)
        {
            total++;
            Color32 c = At(px, Screen(text.transform, new Vector2(x, box.yMin + 2f)));
            if (c.r > 128)
                lit++;
            else
                dark.Add($"{x - box.xMin}:{c.r}");
        }
        Assert.True(lit == total, $"{lit} of {total} underline pixels lit; dark {string.Join(" ", dark)}; box {box}");
        // No line under the plain "Hi" at the start.
        IList<UIVertex> layout = text.Layout();
        for (float x = layout[0].position.x; x < layout[5].position.x; x += 1f)
        {
            Color32 c = At(px, Screen(text.transform, new Vector2(x, box.yMin + 2f)));
            Assert.True(c.r < 128, $"plain text pixel {c} at {x}");
        }

        // The emoticon animates: a later frame shows another picture at the same place.
        Sprite? before = face.GetComponent<EmotionImage>()!.sprite;
        Step(5);
        Assert.NotSame(before, face.GetComponent<EmotionImage>()!.sprite);

        // A click through the event system on the link reports its id.
        Vector2 onLink = Screen(text.transform, box.center);
        Input.InjectMousePosition(onLink);
        Input.InjectMouseButton(0, true);
        Step();
        Input.InjectMouseButton(0, false);
        Step();
        Assert.Equal(["shop"], clicks);
    }
}
