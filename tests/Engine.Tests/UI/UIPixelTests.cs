/*
 * Renders UI elements through a camera into a texture and compares the pixels read back with the
 * colours expected at design positions. A test calls Build first, which sets the camera, canvas,
 * target size and scale that the other helpers read, then adds elements, calls Draw and samples
 * the result with At. Positions are given in design units from the canvas centre with y upwards,
 * so the same numbers serve both target sizes. The last test also feeds mouse and text input into
 * a form loaded from a template, finding its click points with ScreenOf.
 */
using Engine.Tests.Render;

namespace Engine.Tests.UI;

/// <summary>
/// The UI drawn for real in the window and read back: a canvas referenced to 1280 × 720, seen by a UI camera
/// that renders into a texture of one of two sizes, so the same design lands on different pixels.
/// </summary>
public sealed class UIPixelTests : WindowTestBase
{
    public UIPixelTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>
    /// Build assigns these fields; until it has run, the camera and canvas are null and Add, Draw
    /// and ScreenOf can't be used.
    /// </summary>
    private Camera _cam = null!;
    private Canvas _canvas = null!;
    private int _w, _h;
    /// <summary>
    /// Target pixels per design unit: 320 / 1280 = 0.25 or 256 / 1280 = 0.2.
    /// </summary>
    private float _scale;

    private void Build(int width, int height)
    {
        _w = width;
        _h = height;
        var camGo = new GameObject("UICamera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 5f;
        _cam.clearFlags = CameraClearFlags.SolidColor;
        _cam.backgroundColor = Color.black;
        // The camera draws only layer 5, so an object created on another layer would be missing
        // from the picture. Build and Element therefore both set that layer.
        _cam.cullingMask = 1 << 5;
        _cam.targetTexture = new RenderTexture(width, height, 24) { name = "UI target" };
        var go = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        _canvas = go.AddComponent<Canvas>();
        _canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = _cam;
        _canvas.planeDistance = 5f;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        // A match of 0 scales by width alone, which is why the scale below ignores the height. On
        // the 256 x 256 target the canvas is thus 1280 units high instead of 720.
        scaler.matchWidthOrHeight = 0f;
        _scale = width / 1280f;
    }

    /// <summary>
    /// Parenting with false keeps the local values, so the canvas's scale isn't compensated for and
    /// sizes stay in design units. The position is relative to the given parent, not to the canvas.
    /// </summary>
    private RectTransform Element(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Without a parent the element goes directly under the canvas. Later siblings are drawn over
    /// earlier ones, so the order of calls matters where elements overlap.
    /// </summary>
    private T Add<T>(string name, Vector2 size, Vector2 position, Transform? parent = null) where T : Component =>
        Element(name, parent ?? _canvas.transform, size, position).gameObject.AddComponent<T>();

    /// <summary>The pixel of a design point (from the canvas centre).</summary>
    private Color32 At(Color32[] px, float x, float y)
    {
        // Row 0 is the bottom row, so y grows upwards as in the design. On the 320 x 180 target,
        // (-300, 0) becomes column 160 - 75 = 85 in row 90, index 90 * 320 + 85 = 28885. The point
        // has to lie inside the target, as nothing is clamped.
        int ix = (int)MathF.Floor(_w / 2f + x * _scale), iy = (int)MathF.Floor(_h / 2f + y * _scale);
        return px[iy * _w + ix];
    }

    private Color32[] Draw()
    {
        // Changes to elements reach the texture only through this step, which lays out and renders
        // the frame; a test that alters something must call Draw again.
        Runtime.Step(0.1f);
        return Read(_cam.targetTexture!);
    }

    private static Texture2D Pixels(int w, int h, Func<int, int, Color32> colour)
    {
        // Point filtering keeps texel colours unmixed when a tiny texture is blown up, so the
        // tests can expect pure colours. The colour function gets y = 0 for the bottom row.
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        var data = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                data[y * w + x] = colour(x, y);
        tex.SetPixels32(data);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The first size has the reference's 16:9 shape, the second is square, so an error in the
    /// scaling or centring of one axis shows up.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 320, 180 }, { 256, 256 } };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_plain_image_lands_where_the_design_puts_it(int w, int h)
    {
        Build(w, h);
        // The image covers x from -500 to -100 and y from -100 to 100. The sampled points stay 20
        // units or more from its edges, at least 4 pixels at the smaller scale, so edge rounding
        // can't change them.
        Add<Image>("Red", new Vector2(400f, 200f), new Vector2(-300f, 0f)).color = Color.red;
        Color32[] px = Draw();
        AssertColor(Color.red, At(px, -300f, 0f), where: "image centre");
        AssertColor(Color.red, At(px, -480f, 80f), where: "inside near its top-left corner");
        AssertColor(Color.black, At(px, -520f, 0f), where: "left of it");
        AssertColor(Color.black, At(px, -300f, 120f), where: "above it");
        AssertColor(Color.black, At(px, 300f, 0f), where: "far side");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_sliced_sprite_keeps_its_border_and_stretches_its_middle(int w, int h)
    {
        Build(w, h);
        // A red ring two texels wide surrounds a green 4 x 4 middle.
        Texture2D tex = Pixels(8, 8, (x, y) => x < 2 || y < 2 || x >= 6 || y >= 6 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255));
        Image img = Add<Image>("Sliced", new Vector2(600f, 400f), Vector2.zero);
        img.sprite = Sprite.Create(tex, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f), 100f, 0, new Vector4(2f, 2f, 2f, 2f));
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = 0.04f; // 2 sprite pixels become 50 design units of border
        Color32[] px = Draw();
        // With 2 / 0.04 = 50 units of border, the left one runs from -300 to -250 and the top one
        // from 150 to 200. The point (-240, 140) is the telling one: if the sprite were merely
        // stretched, its border would be 600 * 2 / 8 = 150 wide and the point would be red.
        AssertColor(Color.red, At(px, -280f, 0f), where: "left border");
        AssertColor(Color.red, At(px, 0f, 180f), where: "top border");
        AssertColor(Color.green, At(px, 0f, 0f), where: "middle");
        AssertColor(Color.green, At(px, -240f, 140f), where: "middle near its corner");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_radial_fill_shows_a_quarter_turned_clockwise_from_the_top(int w, int h)
    {
        Build(w, h);
        Image img = Add<Image>("Fill", new Vector2(400f, 400f), Vector2.zero);
        img.sprite = Sprite.Create(Pixels(4, 4, (_, _) => new Color32(0, 0, 255, 255)), new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = true;
        img.fillAmount = 0.25f;
        Color32[] px = Draw();
        // A quarter clockwise from the top covers exactly the upper right quadrant.
        AssertColor(Color.blue, At(px, 100f, 100f), where: "upper right");
        AssertColor(Color.black, At(px, -100f, 100f), where: "upper left");
        AssertColor(Color.black, At(px, 100f, -100f), where: "lower right");

        // 0.625 of a turn is 225 degrees. Measured clockwise from the top, (100, -100) lies at 135
        // and (-40, -150) at about 195, both inside; (-150, -40) lies at about 255 and stays
        // empty. Changing the amount on a drawn image also shows that its mesh is rebuilt.
        img.fillAmount = 0.625f;
        px = Draw();
        AssertColor(Color.blue, At(px, 100f, -100f), where: "lower right at 5/8");
        AssertColor(Color.blue, At(px, -40f, -150f), where: "lower left just past half");
        AssertColor(Color.black, At(px, -150f, -40f), where: "lower left beyond 5/8");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_raw_image_shows_its_texture_through_its_uv_rectangle(int w, int h)
    {
        Build(w, h);
        // The texels are red at bottom left, green at top left, blue at bottom right and white at
        // top right, so a flipped or swapped axis puts a wrong colour in some quarter.
        Texture2D tex = Pixels(2, 2, (x, y) => x == 0 ? (y == 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255))
            : (y == 0 ? new Color32(0, 0, 255, 255) : new Color32(255, 255, 255, 255)));
        RawImage raw = Add<RawImage>("Raw", new Vector2(400f, 400f), Vector2.zero);
        raw.texture = tex;
        Color32[] px = Draw();
        AssertColor(Color.red, At(px, -100f, -100f), where: "bottom left");
        AssertColor(Color.green, At(px, -100f, 100f), where: "top left");
        AssertColor(Color.blue, At(px, 100f, -100f), where: "bottom right");
        AssertColor(Color.white, At(px, 100f, 100f), where: "top right");

        // The rectangle from 0.5 to 1 on both axes covers just the white texel, so even the bottom
        // left of the image turns white.
        raw.uvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        px = Draw();
        AssertColor(Color.white, At(px, -100f, -100f), where: "the top-right texel everywhere");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_text_draws_chinese_and_english_and_a_colour_tag_colours_its_part(int w, int h)
    {
        Build(w, h);
        Text t = Add<Text>("Label", new Vector2(1200f, 300f), Vector2.zero);
        // The size is in design units, so glyphs are about 30 pixels high on the wide target and
        // 24 on the square one.
        t.fontSize = 120;
        t.alignment = TextAnchor.MiddleLeft;
        t.text = "Ab中文<color=#00ff00>绿色</color>";
        Color32[] px = Draw();

        // Scan the label's row band: white glyph pixels on the left part, green ones on the right part.
        int white = 0, green = 0;
        // The start values make the first matching pixel win each comparison. The colour limits
        // below leave out the blended pixels at glyph edges, which are neither clearly white nor
        // clearly green.
        int maxWhiteX = 0, minGreenX = int.MaxValue;
        for (int y = 0; y < _h; y++)
        {
            for (int x = 0; x < _w; x++)
            {
                Color32 c = px[y * _w + x];
                if (c.r > 200 && c.g > 200 && c.b > 200) { white++; maxWhiteX = System.Math.Max(maxWhiteX, x); }
                else if (c.g > 200 && c.r < 60 && c.b < 60) { green++; minGreenX = System.Math.Min(minGreenX, x); }
            }
        }
        Assert.True(white > 20, $"white glyph pixels: {white}");
        Assert.True(green > 20, $"green glyph pixels: {green}");
        // One column of overlap is allowed for glyph edges: if white ends at 150, green may start
        // at 149 but not at 148.
        Assert.True(minGreenX > maxWhiteX - 2, $"green starts at {minGreenX}, white ends at {maxWhiteX}");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_rectangular_clip_cuts_its_child_to_its_rectangle(int w, int h)
    {
        Build(w, h);
        RectMask2D clip = Add<RectMask2D>("Clip", new Vector2(300f, 300f), Vector2.zero);
        // The child reaches 450 units from the centre and the clip only 150, so the black samples
        // at 170 would be red without clipping.
        Add<Image>("Child", new Vector2(900f, 900f), Vector2.zero, clip.transform).color = Color.red;
        Color32[] px = Draw();
        AssertColor(Color.red, At(px, 0f, 0f), where: "inside the clip");
        AssertColor(Color.red, At(px, 140f, 140f), where: "just inside its corner");
        AssertColor(Color.black, At(px, 170f, 0f), where: "right of the clip");
        AssertColor(Color.black, At(px, 0f, -170f), where: "below the clip");
    }

    [WindowFact]
    public void A_graphic_mask_shows_its_children_only_where_the_mask_graphic_drew()
    {
        Build(320, 180);
        Image mask = Add<Image>("Mask", new Vector2(300f, 300f), Vector2.zero);
        // The mask's own image is hidden but still marks the area in which children are drawn.
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Add<Image>("Child", new Vector2(900f, 900f), Vector2.zero, mask.transform).color = Color.red;
        // This sibling lies wholly outside the mask's area, so it shows up only if the mask's test
        // is no longer applied after its children.
        Add<Image>("After", new Vector2(100f, 100f), new Vector2(400f, 0f)).color = Color.blue;
        Color32[] px = Draw();
        AssertColor(Color.red, At(px, 0f, 0f), where: "inside the mask");
        AssertColor(Color.black, At(px, 200f, 0f), where: "outside the mask");
        AssertColor(Color.blue, At(px, 400f, 0f), where: "a later sibling, unmasked");
    }

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_fade_group_at_half_alpha_halves_what_is_drawn_below_it(int w, int h)
    {
        Build(w, h);
        Image panel = Add<Image>("Panel", new Vector2(400f, 400f), Vector2.zero);
        panel.color = Color.white;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Add<Image>("Inner", new Vector2(100f, 100f), new Vector2(100f, 0f), panel.transform).color = Color.white;
        Color32[] px = Draw();
        // White at half alpha over black gives 255 * 0.5, about 128. The group's alpha applies to
        // the inner image separately, so it adds 127.5 + 127.5 * 0.5, about 191, instead of
        // merging with the panel first.
        AssertRgb(128, At(px, -100f, 0f), "panel over black");
        // The inner image blends half white over the half-grey panel.
        AssertRgb(191, At(px, 100f, 0f), "inner over the panel");
        AssertRgb(0, At(px, -300f, 0f), "outside");
    }

    /// <summary>
    /// Four steps of tolerance per channel absorb rounding in the blend; alpha is not compared.
    /// </summary>
    private static void AssertRgb(int grey, Color32 c, string where) =>
        Assert.True(System.Math.Abs(c.r - grey) <= 4 && System.Math.Abs(c.g - grey) <= 4 && System.Math.Abs(c.b - grey) <= 4,
            $"{where}: expected grey {grey}, got {c}");

    /// <summary>
    /// Climbs from the folder of the running tests towards the root until the relative path exists,
    /// so it doesn't depend on the working directory. GetDirectoryName returns null at the root,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryFile(string relative)
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    private Vector2 ScreenOf(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite, so their midpoint is the centre whatever the pivot is. The
        // result is in pixels of the camera's target, which lets it serve both as a mouse position
        // and as a pixel index.
        return RectTransformUtility.WorldToScreenPoint(_cam, (corners[0] + corners[2]) * 0.5f);
    }

    private void ClickAt(Vector2 p)
    {
        Engine.Input.InjectMousePosition(p);
        // Press and release are stepped in separate frames so that the UI sees the button go down
        // and then up; both in one step would leave no held state between them.
        Engine.Input.InjectMouseButton(0, true);
        Runtime.Step(0.1f);
        Engine.Input.InjectMouseButton(0, false);
        Runtime.Step(0.1f);
    }

    /// <summary>
    /// Judges darkness by the red channel alone, which is enough for grey or black text on a light
    /// field. The area must lie inside the picture, since it is not clipped.
    /// </summary>
    private static int DarkPixelsIn(Color32[] px, int w, (int X, int Y, int W, int H) area)
    {
        int n = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
            for (int x = area.X; x < area.X + area.W; x++)
                if (px[y * w + x].r < 100) n++;
        return n;
    }

    [WindowFact]
    public void The_mini_clients_login_form_can_be_filled_in_and_pressed()
    {
        Build(640, 360);
        GameObject form = SceneLoader.Instantiate(File.ReadAllText(RepositoryFile("content/builtin/Login/LG.template")), _canvas.transform)!;
        Assert.NotNull(form);
        InputField name = form.transform.Find("NA/i")!.GetComponent<InputField>()!;
        InputField password = form.transform.Find("PA/i")!.GetComponent<InputField>()!;
        Button enter = form.transform.Find("LG")!.GetComponent<Button>()!;
        int pressed = 0;
        var ended = new List<string>();
        enter.onClick.AddListener(() => pressed++);
        name.onEndEdit.AddListener(ended.Add);
        // This draw is both the picture to compare with and the frame that lays the form out, so
        // the click points computed below are valid.
        Color32[] before = Draw();

        ClickAt(ScreenOf(name.transform));
        // The click before has to focus the field, as injected text goes to whichever input is
        // being edited; the step after it lets the field take the text in.
        Engine.Input.InjectText("user");
        Runtime.Step(0.1f);
        // Clicking the password field takes the focus from the name field, and that raises its
        // end-edit event with "user".
        ClickAt(ScreenOf(password.transform));
        Engine.Input.InjectText("pw");
        Runtime.Step(0.1f);
        // The step just before has already rendered the typed text, so the target is read directly
        // without another frame.
        Color32[] filled = Read(_cam.targetTexture!);
        ClickAt(ScreenOf(enter.transform));

        // The password field keeps the real text and only its text component shows asterisks, one
        // for each character.
        Assert.Equal(("user", "pw", "**"), (name.text, password.text, password.textComponent!.text));
        Assert.Equal(new[] { "user" }, ended);
        Assert.Equal(1, pressed);
        Assert.False(name.placeholder!.enabled);

        // The typed text shows dark on the light field where the grey placeholder was.
        Vector2 field = ScreenOf(name.transform);
        // The area is 50 x 16 pixels and starts 100 left of the field's centre, where the text
        // begins. The counts are compared with the earlier picture, with a margin of 10, because
        // the placeholder may contribute dark pixels of its own.
        var area = ((int)field.x - 100, (int)field.y - 8, 50, 16);
        Assert.True(DarkPixelsIn(filled, 640, area) > DarkPixelsIn(before, 640, area) + 10, "typed text drawn in the name field");
    }
}
