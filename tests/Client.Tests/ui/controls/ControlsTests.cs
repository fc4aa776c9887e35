/*
 * Checks small UI controls on the headless canvas, either through the scripted mouse or by calling
 * a control's own hit test. Most tests build the control on the canvas centre, which is screen
 * point (640, 360), and pointer tests step a frame before the first click. Where blocking matters,
 * a plain button lies underneath and counts the clicks that get through. The flipbook test also
 * swaps a static material factory, which it must put back.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The small controls: press scale, hit areas, alpha hit test and the flipbook image.</summary>
public sealed class ControlsTests : ControlRig
{
    /// <summary>
    /// The y and z scales take the x value, so (2, 3, 4) becomes 2 on each axis. The press scale is
    /// absolute and not a factor: pressing gives 1.2 rather than 2 × 1.2 = 2.4, and the release
    /// returns to the evened 2.
    /// </summary>
    [Fact]
    public void The_press_scale_evens_the_scale_on_the_first_frame_and_grows_while_pressed()
    {
        Button b = ButtonAt("Pop", Canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        b.transform.localScale = new Vector3(2f, 3f, 4f);
        ClickAnimation anim = b.gameObject.AddComponent<ClickAnimation>();
        Step(0.02f);
        Assert.Equal(new Vector3(2f, 2f, 2f), b.transform.localScale);
        Press(new Vector2(640f, 360f));
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), b.transform.localScale);
        Release();
        Assert.Equal(new Vector3(2f, 2f, 2f), b.transform.localScale);
        anim.SetPressScale(3f);
        Press(new Vector2(640f, 360f));
        Assert.Equal(3f, b.transform.localScale.x);
    }

    /// <summary>
    /// The graphic is added after the button and covers the same 540..740 × 260..460, so it takes
    /// the pointer first. Callbacks receive screen points, and the click is reported after the up.
    /// </summary>
    [Fact]
    public void The_click_graphic_draws_nothing_but_takes_the_pointer_and_reports_its_positions()
    {
        Button under = ButtonAt("Under", Canvas.transform, Vector2.zero, new Vector2(200f, 200f));
        int underClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        RectTransform rt = Rect("Hit", new Vector2(200f, 200f));
        ClickGraphic hit = rt.gameObject.AddComponent<ClickGraphic>();
        var log = new List<string>();
        hit.SetDownCallBack(p => log.Add($"down {p.x},{p.y}"));
        hit.SetUpCallBack(p => log.Add($"up {p.x},{p.y}"));
        hit.SetClickCallBack(p => log.Add($"click {p.x},{p.y}"));
        hit.SetDragCallBack(p => log.Add($"drag {p.x},{p.y}"));
        Step(0.02f);
        ClickAt(new Vector2(650f, 370f));
        Assert.Equal(new[] { "down 650,370", "up 650,370", "click 650,370" }, log);
        Assert.Equal(0, underClicks);
        log.Clear();
        Press(new Vector2(600f, 360f));
        MoveTo(new Vector2(630f, 360f));
        Release();
        Assert.Contains("drag 630,360", log);
        // Once disabled it no longer takes the pointer, so the same click reaches the button
        // below.
        hit.enabled = false;
        ClickAt(new Vector2(650f, 370f));
        Assert.Equal(1, underClicks);
    }

    [Fact]
    public void The_blank_area_has_an_empty_mesh_and_blocks_what_lies_under_it()
    {
        Button under = ButtonAt("Under", Canvas.transform, Vector2.zero, new Vector2(200f, 200f));
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        BlankProbe blank = Rect("Blank", new Vector2(200f, 200f)).gameObject.AddComponent<BlankProbe>();
        Step(0.02f);
        ClickAt(new Vector2(640f, 360f));
        Assert.Equal(0, clicks);
        Assert.False(blank.useLegacyMeshGeneration);
        var vh = new VertexHelper();
        // One vertex is put in first, so a count of 0 proves that the mesh is cleared and not
        // merely left alone.
        vh.AddVert(Vector3.zero, Color.white, Vector2.zero);
        blank.Fill(vh);
        Assert.Equal(0, vh.currentVertCount);
    }

    /// <summary>A 4 × 4 texture, transparent except the texel (2, 1).</summary>
    private static Sprite Dotted(bool readable = true)
    {
        var tex = new Texture2D(4, 4);
        tex.SetPixels(Enumerable.Repeat(new Color(1f, 1f, 1f, 0f), 16).ToArray());
        tex.SetPixel(2, 1, new Color(1f, 1f, 1f, 0.5f));
        // Giving up readability drops the pixel data the hit test would read, which forces its
        // fallback to the rectangle.
        tex.Apply(false, makeNoLongerReadable: !readable);
        return Sprite.Create(tex, new Rect(0f, 0f, 4f, 4f), Vector2.zero)!;
    }

    /// <summary>
    /// The sprite is not stretched over the rectangle: (2.5, 1.5) hits texel (2, 1), whereas
    /// scaling 8 to 4 would read the transparent (1, 0). The point (6.5, 6.5) lies outside the
    /// texture but inside the rectangle and hits by the fallback, as (1.5, 1.5) does when the
    /// texture is unreadable. The point (9.5, 1.5) is outside both.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.5f, true, true)]
    [InlineData(1.5f, 1.5f, true, false)]
    [InlineData(3.5f, 3.5f, true, false)]
    [InlineData(1.5f, 1.5f, false, true)]
    [InlineData(6.5f, 6.5f, true, true)]
    [InlineData(9.5f, 1.5f, true, false)]
    public void The_alpha_hit_test_reads_the_texel_under_the_local_point_or_falls_back_to_the_rectangle(float x, float y, bool readable, bool hit)
    {
        // Pivot at the bottom left, so local coordinates are texel coordinates; the rectangle is 8 × 8.
        RectTransform rt = Rect("Alpha", new Vector2(8f, 8f));
        rt.pivot = Vector2.zero;
        ImagePlus image = rt.gameObject.AddComponent<ImagePlus>();
        image.sprite = Dotted(readable);
        Assert.Equal(hit, image.IsRaycastLocationValid(new Vector2(640f + x, 360f + y), null));
    }

    /// <summary>
    /// Moving the pivot shifts the rectangle around the canvas centre. With pivot (0.25, 0.75), the
    /// centre of texel (2, 1) is at x = 640 + 2.5 - 1 = 641.5 and y = 360 + 1.5 - 3 = 358.5. A
    /// pivot offset left out of the hit test would pass only for (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.75f)]
    public void The_alpha_hit_test_reads_the_texel_under_the_point_for_every_pivot(float px, float py)
    {
        RectTransform rt = Rect("Alpha", new Vector2(4f, 4f));
        rt.pivot = new Vector2(px, py);
        ImagePlus image = rt.gameObject.AddComponent<ImagePlus>();
        image.sprite = Dotted();
        // Screen point of texel (tx, ty) + 0.5: the pivot sits at the canvas centre.
        bool Hits(int tx, int ty) => image.IsRaycastLocationValid(new Vector2(640f + tx + 0.5f - px * 4f, 360f + ty + 0.5f - py * 4f), null);
        // All 16 texels are tried, so a shifted or mirrored lookup fails as surely as a missing
        // hit.
        for (int ty = 0; ty < 4; ty++)
            for (int tx = 0; tx < 4; tx++)
                Assert.True(Hits(tx, ty) == (tx == 2 && ty == 1), $"pivot ({px}, {py}), texel ({tx}, {ty})");
    }

    [Fact]
    public void The_flipbook_draws_with_its_own_copy_per_component_and_hands_it_the_sheet()
    {
        var shader = Shader.Find("UI/Default");
        var source = new Material(shader);
        var made = new List<Material>();
        // The factory returns a new copy on each call, so two components sharing one material can
        // only be the component's doing.
        Services.SequenceFrameMaterial = () =>
        {
            var m = new Material(source);
            made.Add(m);
            return m;
        };
        try
        {
            RawImageOn("A", out SequenceRawImage a);
            RawImageOn("B", out SequenceRawImage b);
            a.m_col = 4;
            a.m_row = 2;
            a.m_Speed = 8f;
            a.texture = new Texture2D(8, 8);
            Step(0.02f);
            Assert.NotSame(a.material, b.material);
            Assert.Same(a.material, a.material);
            Material own = a.material;
            // An assigned material is ignored and the component keeps its own copy, which is why
            // the sheet values are read from that copy below.
            a.material = new Material(source);
            Assert.Same(own, a.material);
            Assert.Equal(4, own.GetInt("_Col"));
            Assert.Equal(2, own.GetInt("_Row"));
            Assert.Equal(8f, own.GetFloat("_Speed"));
            Assert.Equal(TextureWrapMode.Repeat, a.texture!.wrapMode);
            // Setting the property writes through to the material at once; no frame is stepped
            // before the check.
            a.Row = 5;
            Assert.Equal(5, own.GetInt("_Row"));
            Assert.Equal(5, a.Row);
            // Destroying the component's object also destroys its material copy. A frame is
            // stepped before checking, and the other component's copy must survive.
            Engine.Object.Destroy(a.gameObject);
            Step(0.02f);
            Assert.False(Engine.Object.IsAlive(own));
            Assert.True(Engine.Object.IsAlive(b.material));
        }
        finally
        {
            // The factory is static and outlives the test, so it is restored even when an
            // assertion throws.
            Services.SequenceFrameMaterial = ResourceManager.GetSequenceFrameMaterial;
        }
    }

    private void RawImageOn(string name, out SequenceRawImage image)
    {
        RectTransform rt = Rect(name, new Vector2(64f, 64f));
        image = rt.gameObject.AddComponent<SequenceRawImage>();
    }

    /// <summary>
    /// Makes the protected mesh callback callable with a helper the test can inspect.
    /// </summary>
    private sealed class BlankProbe : BlankArea
    {
        public void Fill(VertexHelper vh) => OnPopulateMesh(vh);
    }
}
