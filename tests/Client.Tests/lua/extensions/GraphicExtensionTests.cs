/*
 * Exercises the visual extension members by running Lua calls and reading the changed colours,
 * fills, padding, text and materials from the engine objects. The constructor publishes a text, an
 * image, a raw image and an outline; tests that need a slider, group or renderer create and
 * publish their own. Table-driven tests pair each call with a delegate that reads the affected
 * property from the current test instance. Tween tests step the frame loop and rely on the linear
 * easing that the host sets.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>Colour, grey, fill, padding and tween members of texts, images, raw images, outlines, canvas groups, layout groups and mesh renderers.</summary>
public sealed class GraphicExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly Text _text = ExtensionHost.Ui<Text>("text");
    private readonly Image _image = ExtensionHost.Ui<Image>("image");
    private readonly RawImage _raw = ExtensionHost.Ui<RawImage>("raw");
    private readonly Outline _outline;

    public GraphicExtensionTests()
    {
        // The outline shares the text's object, so it can be added only once the text exists; a
        // field initialiser could not refer to that other field.
        _outline = _text.gameObject.AddComponent<Outline>();
        _h.Global("text", _text);
        _h.Global("image", _image);
        _h.Global("raw", _raw);
        _h.Global("outline", _outline);
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    private static float[] C(Color c) => [c.r, c.g, c.b, c.a];

    /// <summary>
    /// Compares red, green, blue and alpha one by one to three decimals, since float colours rarely
    /// match exactly after passing through Lua. The expected array must hold four values in that
    /// order.
    /// </summary>
    private static void Same(float[] expected, Color actual)
    {
        float[] got = C(actual);
        for (int i = 0; i < 4; i++)
            Assert.Equal(expected[i], got[i], 3);
    }

    /// <summary>
    /// The rows are static and exist before a test instance does, so each carries a reader that
    /// takes the instance instead of a reference to its elements.
    /// </summary>
    public static TheoryData<string, Func<GraphicExtensionTests, Color>, float[]> Colours() => new()
    {
        // The colour read takes red, green and blue only (alpha 1); the setters keep the element's alpha.
        { "text:SetColor(C(1, 0, 0, 0))", s => s._text.color, [1, 0, 0, 0.5f] },
        { "text:SetAlpha(0.25)", s => s._text.color, [0.2f, 0.4f, 0.6f, 0.25f] },
        { "image:SetColor(C(0, 1, 0, 0))", s => s._image.color, [0, 1, 0, 0.5f] },
        { "image:SetAlpha(0)", s => s._image.color, [0.2f, 0.4f, 0.6f, 0] },
        { "raw:SetColor(C(0, 0, 1, 0))", s => s._raw.color, [0, 0, 1, 0.5f] },
        { "raw:SetAlpha(1)", s => s._raw.color, [0.2f, 0.4f, 0.6f, 1] },
        { "outline:SetColor(C(1, 1, 0, 0))", s => s._outline.effectColor, [1, 1, 0, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_and_alpha_setters_keep_the_other_part(string call, Func<GraphicExtensionTests, Color> read, float[] expected)
    {
        // An alpha of 0.5 differs from both the 0 in the Lua colours and the 1 of the colour read,
        // so a setter that wrote either would be noticed.
        var start = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        _text.color = _image.color = _raw.color = start;
        _outline.effectColor = start;
        _h.Run(call);
        Same(expected, read(this));
    }

    [Fact]
    public void A_full_colour_read_on_an_opaque_text_leaves_it_opaque_and_the_getters_give_three_parts()
    {
        _text.color = new Color(0, 0, 0, 1);
        _outline.effectColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        _h.Run("text:SetColor(C(0.5, 0.5, 0.5, 0)); c = text:GetColor(); o = outline:GetColor()");
        Same([0.5f, 0.5f, 0.5f, 1], _text.color);
        // The missing w shows that alpha is left out of the returned table rather than given as 0
        // or 1.
        Assert.True(_h.Is("math.abs(c.x - 0.5) < 1e-4 and c.w == nil and math.abs(o.z - 0.3) < 1e-4 and o.w == nil"));
    }

    /// <summary>
    /// The two receivers have different default greys. In both cases alpha stays at the original
    /// 0.7.
    /// </summary>
    [Theory]
    [InlineData("text", 0.521f, 0.521f, 0.521f)]
    [InlineData("outline", 0.16f, 0.25f, 0.29f)]
    public void Grey_twice_then_off_restores_the_colour_from_before(string receiver, float r, float g, float b)
    {
        var original = new Color(0.9f, 0.1f, 0.2f, 0.7f);
        _text.color = original;
        _outline.effectColor = original;
        // A delegate reads the colour afresh after each call; a copied Color value would stay at
        // the first reading.
        Func<Color> shown = receiver == "text" ? () => _text.color : () => _outline.effectColor;
        _h.Run(receiver + ":SetGray(true)");
        Same([r, g, b, 0.7f], shown());
        // A second switch to grey is ignored, even with another colour. If it stored the present
        // colour again, switching off would restore grey instead of the original.
        _h.Run(receiver + ":SetGray(true, C(0, 0, 0))");
        Same([r, g, b, 0.7f], shown());
        _h.Run(receiver + ":SetGray(false)");
        Same(C(original), shown());
        // Once grey is off, a given colour is accepted again, so the ignored call above depended
        // on the state and not on the argument.
        _h.Run(receiver + ":SetGray(true, C(0, 1, 0))");
        Same([0, 1, 0, 0.7f], shown());
    }

    /// <summary>
    /// Unknown codes leave their part alone: origin 3 with method 1 keeps the old origin, and
    /// method 6 keeps both method and origin. The direction is written even then. Origin codes are
    /// read per method, so 3 means Top for the vertical fill but nothing for the horizontal one.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true, Image.FillMethod.Radial90, (int)Image.Origin90.BottomRight, true)]
    [InlineData(1, 2, false, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, false)]
    [InlineData(1, 3, false, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, false)]
    [InlineData(2, 3, true, Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, true)]
    [InlineData(4, 1, true, Image.FillMethod.Radial180, (int)Image.Origin180.Left, true)]
    [InlineData(5, 2, false, Image.FillMethod.Radial360, (int)Image.Origin360.Right, false)]
    [InlineData(6, 1, false, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, false)]
    public void Fill_codes_set_method_and_origin_and_always_the_direction(int method, int origin, bool clockwise,
        Image.FillMethod expectedMethod, int expectedOrigin, bool expectedClockwise)
    {
        _image.fillMethod = Image.FillMethod.Horizontal;
        _image.fillOrigin = (int)Image.OriginHorizontal.Right;
        // Starting from the opposite direction means that the check can pass only if the call
        // writes the flag.
        _image.fillClockwise = !clockwise;
        // The flag is spelt out because C# would format it as True, which Lua reads as an
        // undefined global, hence nil.
        _h.Run($"image:SetFillConfig({method}, {origin}, {(clockwise ? "true" : "false")})");
        Assert.Equal((expectedMethod, expectedOrigin, expectedClockwise), (_image.fillMethod, _image.fillOrigin, _image.fillClockwise));
    }

    [Fact]
    public void IsCull_reads_the_canvas_renderer()
    {
        _image.canvasRenderer.cull = true;
        Assert.True(_h.Is("image:IsCull() == true"));
    }

    /// <summary>
    /// The codes 0 to 3 stand for top, left, right and bottom, the order of the expected columns.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, 0, 0)]
    [InlineData(1, 0, 7, 0, 0)]
    [InlineData(2, 0, 0, 7, 0)]
    [InlineData(3, 0, 0, 0, 7)]
    [InlineData(4, 0, 0, 0, 0)]
    public void Padding_is_set_by_side_code_and_an_unknown_code_changes_nothing(int code, int top, int left, int right, int bottom)
    {
        // Grid and row groups are bound as separate receivers, so the side codes are checked on
        // each.
        foreach (LayoutGroup group in new LayoutGroup[] { ExtensionHost.Ui<GridLayoutGroup>("grid"), ExtensionHost.Ui<HorizontalLayoutGroup>("row") })
        {
            _h.Global("g", group);
            int n = _h.Count($"g:SetPadding({code}, 7)");
            // A known side returns one value; an unknown one returns none.
            Assert.Equal(code == 4 ? 0 : 1, n);
            RectOffset p = group.padding;
            Assert.Equal((top, left, right, bottom), (p.top, p.left, p.right, p.bottom));
        }
    }

    /// <summary>
    /// This name hides the engine's Tweens class inside the test class, which is why the active
    /// count is read through Engine.Tweens. The two DOColor rows that pass alpha 0 differ: the text
    /// ends at alpha 1 because its colour read drops alpha, while the raw image ends at 0.
    /// </summary>
    public static TheoryData<string, Func<GraphicExtensionTests, float>, float> Tweens() => new()
    {
        { "text:DOFade(0, 1)", s => s._text.color.a, 0 },
        { "text:DOColor(C(0, 1, 0, 0), 1)", s => s._text.color.a, 1 },
        { "image:DOColor(C(0, 0, 1), 1)", s => s._image.color.b, 1 },
        { "image:DOFade(0.5, 1)", s => s._image.color.a, 0.5f },
        { "image:DOFillAmount(0.25, 1)", s => s._image.fillAmount, 0.25f },
        { "raw:DOColor(C(0, 0, 0, 0), 1)", s => s._raw.color.a, 0 },
        { "raw:DOFade(0.5, 1)", s => s._raw.color.a, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Tweens))]
    public void Graphic_tweens_give_handles_that_run_to_their_end(string call, Func<GraphicExtensionTests, float> read, float end)
    {
        // Starting at alpha 0.8 makes each fade end at a value it did not begin with.
        _text.color = _image.color = _raw.color = new Color(1, 1, 1, 0.8f);
        _h.Run("tw = " + call);
        Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        ExtensionHost.Step(1.1f);
        Assert.Equal(end, read(this), 3);
    }

    [Fact]
    public void The_slider_value_tween_moves_the_value()
    {
        Slider slider = ExtensionHost.Ui<Slider>("slider");
        _h.Global("slider", slider);
        _h.Run("tw = slider:DOValue(0.75, 1)");
        ExtensionHost.Step(1.1f);
        Assert.Equal(0.75f, slider.value, 3);
    }

    /// <summary>
    /// From 0.2 to 10 the first value rounds up to 1, and the midpoint 5.1 shows as 6.
    /// </summary>
    [Theory]
    [InlineData("text:DONumber(0, 100, 2)", "0", "50", "100")]
    [InlineData("text:DONumber(0, 100, 2, '{0}%')", "0%", "50%", "100%")]
    [InlineData("text:DONumber(0.2, 10, 2, 'n={0}')", "n=1", "n=6", "n=10")]
    public void DONumber_shows_the_rounded_up_count_at_once_and_counts_to_the_end(string call, string first, string half, string last)
    {
        _h.Run("tw = " + call);
        // Read before any frame is stepped, so the call itself must write the first number.
        Assert.Equal(first, _text.text);
        ExtensionHost.Step(1f);
        Assert.Equal(half, _text.text);
        ExtensionHost.Step(1.1f);
        Assert.Equal(last, _text.text);
    }

    [Fact]
    public void DONumber_refuses_a_bad_format_and_ends_when_the_text_is_destroyed()
    {
        _text.text = "keep";
        // The number is the sole format argument, at index 0, so {1} cannot be filled. The call
        // must refuse before it touches the text or starts a tween.
        Assert.Equal(0, _h.Count("text:DONumber(0, 10, 1, '{1}')"));
        Assert.Equal("keep", _text.text);
        Assert.Equal(0, Engine.Tweens.ActiveCount);
        Assert.Single(ExtensionHost.Errors());

        _h.Run("tw = text:DONumber(0, 10, 1)");
        var tween = Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        Engine.Object.DestroyImmediate(_text.gameObject);
        ExtensionHost.Step(0.1f);
        // The tween notices the destroyed text during the next frames and ends long before its 1 s
        // is over.
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_canvas_group_fade_runs_and_ends_once_the_group_is_destroyed()
    {
        CanvasGroup group = ExtensionHost.Ui<CanvasGroup>("group");
        _h.Global("group", group);
        _h.Run("tw = group:DoAlpha(0, 1)");
        var tween = Assert.IsAssignableFrom<Tweener>(_h.Object("tw"));
        ExtensionHost.Step(0.5f);
        Assert.Equal(0.5f, group.alpha, 2);
        Engine.Object.DestroyImmediate(group.gameObject);
        ExtensionHost.Step(0.04f);
        Assert.False(tween.IsActive);
        // Inactive but not complete: the tween was ended early, not run to its target.
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Mesh_renderer_members_change_its_own_material_only()
    {
        // The cast tells the compiler which constructor the null is meant for.
        var shared = new Material((Shader?)null) { color = new Color(0.1f, 0.2f, 0.3f, 0.4f) };
        MeshRenderer first = new GameObject("m1").AddComponent<MeshRenderer>();
        MeshRenderer second = new GameObject("m2").AddComponent<MeshRenderer>();
        first.sharedMaterial = second.sharedMaterial = shared;
        var texture = new Texture2D(2, 2);
        _h.Global("mr", first);
        _h.Global("tex", texture);
        // Drops whatever the setup logged, so the single error counted at the end can come only
        // from the calls below.
        Debug.Clear();
        _h.Run("mr:SetColor(C(1, 0, 0, 0)); mr:SetAlpha(0.9); mr:SetTexture(tex)");
        // The alpha 0.9 comes from SetAlpha, which leaves the red set before it in place.
        Same([1, 0, 0, 0.9f], first.material!.color);
        Assert.Same(texture, first.material.mainTexture);
        Same([0.1f, 0.2f, 0.3f, 0.4f], shared.color);
        Assert.Same(shared, second.sharedMaterial);
        // A renderer is not a texture, so the call is logged and returns nothing.
        Assert.Equal(0, _h.Count("mr:SetTexture(mr)"));
        Assert.Single(ExtensionHost.Errors());
    }
}
