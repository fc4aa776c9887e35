/*
 * Tests the output side of the UI by reading what was drawn instead of looking at pixels. The
 * constructor takes the recording device and makes one overlay canvas; a test builds graphics
 * below it, calls Frame and reads the recorded commands through UIDraws and NameOf. Tests about
 * geometry skip the frame and use Vertices, which rebuilds one graphic on the spot and leaves the
 * result in BuiltMesh. A test that compares two frames clears the recorder between them, so that
 * it sees the later draws alone.
 */
namespace Engine.Tests.UI;

/// <summary>What the canvases hand to the (recording) render device, the meshes graphics build, clipping and culling.</summary>
public sealed class CanvasDrawingTests : UITestBase
{
    private static readonly int s_color = Shader.PropertyToID("_Color");
    private static readonly int s_clip = Shader.PropertyToID("_UIClip");
    private readonly RecordingRenderDevice _recorder;
    private readonly Canvas _canvas;

    public CanvasDrawingTests()
    {
        _recorder = RenderSystem.Headless();
        _canvas = OverlayCanvas();
    }

    /// <summary>
    /// The filter on the shader keeps other draws out of the counts, and ToList takes a snapshot
    /// that a later Clear does not empty.
    /// </summary>
    private List<DrawCommand> UIDraws() => _recorder.Draws.Where(d => d.Shader.name == "UI/Default").ToList();

    /// <summary>
    /// Mesh names carry the object's name and a " (UI)" suffix; without it they can be compared
    /// with the names given to Box.
    /// </summary>
    private static string NameOf(DrawCommand d) => d.Mesh.name.Replace(" (UI)", "");

    [Fact]
    public void Graphics_are_drawn_depth_first_in_hierarchy_order_with_later_siblings_on_top()
    {
        Image back = Box("Back", _canvas.transform, new Vector2(400f, 400f));
        Image first = Box("First", back.transform, new Vector2(100f, 100f));
        Box("FirstChild", first.transform, new Vector2(50f, 50f));
        Image second = Box("Second", back.transform, new Vector2(100f, 100f));
        Frame();
        Assert.Equal(new[] { "Back", "First", "FirstChild", "Second" }, UIDraws().Select(NameOf));
        Assert.True(second.depth > first.depth);

        _recorder.Clear();
        // Moving Second to the front of its siblings puts it below First in the drawing, and First
        // keeps its child directly after it.
        second.transform.SetAsFirstSibling();
        Frame();
        Assert.Equal(new[] { "Back", "Second", "First", "FirstChild" }, UIDraws().Select(NameOf));
    }

    [Fact]
    public void A_fade_group_multiplies_the_alpha_drawn_below_it_unless_a_group_ignores_its_parents()
    {
        Image panel = Box("Panel", _canvas.transform, new Vector2(400f, 400f));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Image inner = Box("Inner", panel.transform, new Vector2(100f, 100f));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Image free = Box("Free", panel.transform, new Vector2(100f, 100f));
        CanvasGroup own = free.gameObject.AddComponent<CanvasGroup>();
        own.ignoreParentGroups = true;
        Frame();
        // The alpha is read from the fourth component of the colour sent with the draw. Inner gets
        // 0.5 * 0.5 = 0.25, while Free skips the panel's 0.5 and stays at 1. ToDictionary throws
        // on a repeated name, so a graphic drawn twice fails here too.
        Dictionary<string, float> alpha = UIDraws().ToDictionary(NameOf, d => d.Properties!.Sheet.GetVector(s_color).w);
        Assert.Equal(0.5f, alpha["Panel"], 3);
        Assert.Equal(0.25f, alpha["Inner"], 3);
        Assert.Equal(1f, alpha["Free"], 3);
    }

    [Fact]
    public void A_graphic_that_leaves_its_clip_is_culled_with_an_event_and_is_neither_drawn_nor_hit()
    {
        RectTransform viewport = Rect("Viewport", _canvas.transform, new Vector2(200f, 200f));
        Add<RectMask2D>(viewport);
        Image item = Box("Item", viewport, new Vector2(50f, 50f));
        var states = new List<bool>();
        item.onCullStateChanged.AddListener(states.Add);
        Frame();
        Assert.Equal(1f, UIDraws().Single(d => NameOf(d) == "Item").Properties!.Sheet.GetFloat(s_clip));

        item.rectTransform.anchoredPosition = new Vector2(-2000f, -2000f);
        _recorder.Clear();
        Frame();
        // A single entry shows that the first frame, with the item in view, raised no event.
        Assert.Equal(new[] { true }, states);
        Assert.True(item.canvasRenderer.cull);
        Assert.DoesNotContain(UIDraws(), d => NameOf(d) == "Item");
        // Adding 640 and 360 turns the position relative to the canvas centre into a screen point,
        // so the ray goes to where the item now lies.
        Assert.Empty(EventSystem.current.RaycastAll(new Vector2(-2000f + 640f, -2000f + 360f)));

        // The item spans 65 to 115 in x and the viewport ends at 100.
        item.rectTransform.anchoredPosition = new Vector2(90f, 0f); // partly inside: drawn, clipped
        _recorder.Clear();
        Frame();
        Assert.Equal(new[] { true, false }, states);
        Assert.Contains(UIDraws(), d => NameOf(d) == "Item");
    }

    [Fact]
    public void A_mask_writes_its_level_into_the_stencil_its_children_test_it_and_the_mask_takes_it_out_again()
    {
        Image mask = Box("Mask", _canvas.transform, new Vector2(200f, 200f));
        mask.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        Box("Inside", mask.transform, new Vector2(300f, 300f));
        Box("After", _canvas.transform, new Vector2(10f, 10f));
        Frame();
        List<DrawCommand> draws = UIDraws();
        // The mask is drawn twice, before its children to raise the stencil and after them to
        // lower it again, so After meets a clean stencil.
        Assert.Equal(new[] { "Mask", "Inside", "Mask", "After" }, draws.Select(NameOf));
        ResolvedRenderState write = draws[0].State, test = draws[1].State, undo = draws[2].State, after = draws[3].State;
        // The mask passes where the stencil is 0 and raises it to 1; its child passes where it is
        // 1; the second mask draw lowers 1 back to 0. With showMaskGraphic off the first draw
        // writes no colour.
        Assert.Equal((StencilOp.IncrementSaturate, CompareFunction.Equal, 0, ColorWriteMask.None), (write.StencilPass, write.StencilCompare, write.StencilRef, write.ColorMask));
        Assert.Equal((StencilOp.Keep, CompareFunction.Equal, 1, ColorWriteMask.All), (test.StencilPass, test.StencilCompare, test.StencilRef, test.ColorMask));
        Assert.Equal((StencilOp.DecrementSaturate, 1), (undo.StencilPass, undo.StencilRef));
        Assert.Equal(CompareFunction.Always, after.StencilCompare);
    }

    /// <summary>
    /// Rebuilds the graphic at once, without a frame. Some tests call it for the rebuild alone and
    /// then read BuiltMesh, which would otherwise still hold the mesh from before their changes.
    /// </summary>
    private static int Vertices(Graphic g)
    {
        g.ForceRebuild();
        return g.BuiltMesh!.vertexCount;
    }

    /// <summary>
    /// An 8 x 8 sprite with a border of 2 on all four sides, which leaves a 4 x 4 centre, so none
    /// of the nine slices is empty.
    /// </summary>
    private static Sprite SlicedSprite()
    {
        var tex = new Texture2D(8, 8, TextureFormat.RGBA32, false);
        return Sprite.Create(tex, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f), 100f, 0, new Vector4(2f, 2f, 2f, 2f))!;
    }

    [Fact]
    public void Images_build_one_quad_nine_slices_or_a_cut_and_radial_fills_a_fan()
    {
        Image img = Box("Img", _canvas.transform, new Vector2(100f, 50f));
        Assert.Equal(4, Vertices(img));

        img.sprite = SlicedSprite();
        img.type = Image.Type.Sliced;
        // Nine quads of four vertices make 36; leaving out the centre takes four away.
        Assert.Equal(36, Vertices(img));
        img.fillCenter = false;
        Assert.Equal(32, Vertices(img));

        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        Vertices(img);
        Vector3[] v = img.BuiltMesh!.vertices;
        // Half of the width of 100 is left, and it starts at the left edge, -50.
        Assert.Equal(50f, v.Max(p => p.x) - v.Min(p => p.x), 3);
        Assert.Equal(-50f, v.Min(p => p.x), 3);

        img.fillMethod = Image.FillMethod.Radial360;
        // The origin is a plain int whose meaning depends on the fill method, so it is set
        // together with the method.
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillAmount = 0.25f;
        img.fillClockwise = true;
        Vertices(img);
        v = img.BuiltMesh!.vertices;
        // A quarter turn clockwise from the top: the upper-right quarter of the rectangle.
        Assert.Equal(0f, v.Min(p => p.x), 3);
        Assert.Equal(0f, v.Min(p => p.y), 3);
        Assert.Equal(50f, v.Max(p => p.x), 3);
        Assert.Equal(25f, v.Max(p => p.y), 3);

        img.fillAmount = 0f;
        Assert.Equal(0, Vertices(img));
    }

    [Fact]
    public void A_filled_image_without_a_sprite_shows_only_its_part_of_the_rectangle()
    {
        Image img = Box("Img", _canvas.transform, new Vector2(100f, 50f));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = true;
        img.fillAmount = 0.25f;
        Vertices(img);
        Vector3[] v = img.BuiltMesh!.vertices;
        Assert.Equal((0f, 0f, 50f, 25f), (v.Min(p => p.x), v.Min(p => p.y), v.Max(p => p.x), v.Max(p => p.y)));

        img.fillAmount = 0f;
        Assert.Equal(0, Vertices(img));
        // The fill amount is still 0 here: it must have no effect on a simple image, which gets
        // its full quad back.
        img.type = Image.Type.Simple;
        Assert.Equal(4, Vertices(img));
    }

    [Fact]
    public void Mesh_effects_rewrite_the_mesh_in_component_order()
    {
        Image img = Box("Img", _canvas.transform, new Vector2(100f, 50f));
        Outline outline = img.gameObject.AddComponent<Outline>();
        outline.effectDistance = new Vector2(2f, 3f);
        // Added after the outline, so it runs on the outline's result: the shifted copies must
        // carry their own shifted positions as UVs, which the check over all vertices below
        // proves.
        img.gameObject.AddComponent<PositionAsUV1>();
        // The effects work on separate triangles, so the quad counts as 6 vertices; the outline
        // adds four shifted copies, and 5 * 6 = 30.
        Assert.Equal(30, Vertices(img));
        Mesh m = img.BuiltMesh!;
        Vector3[] pos = m.vertices;
        Vector2[] uv1 = m.uv2;
        Assert.All(Enumerable.Range(0, pos.Length), i => Assert.Equal(new Vector2(pos[i].x, pos[i].y), uv1[i]));
        Assert.Equal(52f, pos.Max(p => p.x), 3);

        outline.SetGray(true, new Color(0.5f, 0.5f, 0.5f, 1f));
        // A second grey call must not overwrite the remembered colour, or the switch back would
        // restore a grey. The colour passed along with false is not applied either.
        outline.SetGray(true, Color.red);
        outline.SetGray(false, Color.red);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), outline.effectColor);

        outline.enabled = false;
        Assert.Equal(4, Vertices(img));
    }

    [Fact]
    public void A_text_copies_every_generated_vertex_but_the_trailing_quad_and_greys_and_restores_its_colour()
    {
        Text t = Add<Text>(Rect("Label", _canvas.transform, new Vector2(400f, 60f)));
        t.text = "登录 ok <b>x</b>";
        // The characters of the tags count as well: the text has 14, so the mesh has 56 vertices
        // and the generator 60, the last quad being left out.
        Assert.Equal(t.text.Length * 4, Vertices(t));
        Assert.Equal(t.text.Length * 4 + 4, t.cachedTextGenerator.vertexCount);

        t.color = Color.yellow;
        t.SetGray(true);
        // The text is grey already, so blue is ignored and the yellow stays remembered for the way
        // back.
        t.SetGray(true, Color.blue);
        Assert.Equal(new Color(0.521f, 0.521f, 0.521f, 1f), t.color);
        t.SetGray(false);
        Assert.Equal(Color.yellow, t.color);
    }

    [Fact]
    public void Root_canvases_draw_by_sorting_order_and_canvases_of_one_order_in_the_order_they_were_enabled()
    {
        Canvas Layer(string name, int order)
        {
            Canvas c = OverlayCanvas(name);
            c.sortingOrder = order;
            Box(name, c.transform, new Vector2(50f, 50f));
            return c;
        }
        Layer("A", 1);
        Canvas b = Layer("B", 0);
        Layer("C", 1);
        Layer("D", 0);
        Frame();
        Assert.Equal(new[] { "B", "D", "A", "C" }, UIDraws().Select(NameOf));

        // Switching the canvas off and on puts it behind D among the canvases of order 0, though
        // its sorting order is unchanged.
        b.enabled = false;
        b.enabled = true;
        _recorder.Clear();
        Frame();
        Assert.Equal(new[] { "D", "B", "A", "C" }, UIDraws().Select(NameOf));
    }

    [Fact]
    public void A_text_rebuilt_after_its_content_changes_has_the_mesh_a_new_text_of_that_content_builds()
    {
        Text Label(string name)
        {
            Text t = Add<Text>(Rect(name, _canvas.transform, new Vector2(300f, 40f)));
            t.alignment = TextAnchor.MiddleLeft;
            return t;
        }
        Text live = Label("Live");
        // The lengths run 9, 9, 5, 9, so the live label has to shrink and grow again; vertices or
        // colours left over from a longer or differently coloured text would show against the
        // fresh label.
        foreach (var (text, color) in new[] { ("FPS:29.99", Color.white), ("FPS:30.01", Color.yellow), ("FPS:9", Color.green), ("FPS:120.5", Color.red) })
        {
            live.text = text;
            live.color = color;
            Vertices(live);
            Text fresh = Label("Fresh");
            fresh.text = text;
            fresh.color = color;
            Vertices(fresh);
            Mesh a = live.BuiltMesh!, b = fresh.BuiltMesh!;
            Assert.Equal(b.vertices, a.vertices);
            Assert.Equal(b.colors, a.colors);
            Assert.Equal(b.uv, a.uv);
            Assert.Equal(b.uv2, a.uv2);
            Assert.Equal(b.normals, a.normals);
            Assert.Equal(b.tangents, a.tangents);
            Assert.Equal(b.triangles, a.triangles);
            Assert.Equal(b.bounds, a.bounds);
            Assert.All(a.colors, c => Assert.Equal(color, c));
            Assert.All(a.normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));
            Assert.All(a.tangents, t => Assert.Equal(new Vector4(1f, 0f, 0f, -1f), t));
            // Two labels without any UVs would also be equal, so this makes sure that there are
            // some.
            Assert.Contains(a.uv, uv => uv != Vector2.zero);
            Object.DestroyImmediate(fresh.gameObject);
        }
    }
}
