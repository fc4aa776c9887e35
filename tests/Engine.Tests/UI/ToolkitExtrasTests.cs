/*
 * Exercises several smaller UI toolkit pieces on overlay canvases: aspect-ratio fitting, mask
 * queries, ready-made controls and profiler samples. Each test builds its own tree with the base
 * class's helpers and shares nothing with the others through fields. Sizes that come from layout
 * are read only after Frame has run the layout pass, while the mask look-ups and the controls'
 * initial values are checked straight after building.
 */
namespace Engine.Tests.UI;

/// <summary>The aspect-ratio fitter, the mask look-ups, the standard controls, font settings and the UI profiler marks.</summary>
public sealed class ToolkitExtrasTests : UITestBase
{
    /// <summary>
    /// The parent is 400 x 200 and the child starts at 100 x 80. Width control gives 100 / 2 = 50
    /// high, and height control 80 * 2 = 160 wide. With ratio 1 the largest square inside the
    /// parent is 200 and the smallest one covering it is 400; with ratio 4 the parent's width is
    /// the limit, so 400 / 4 = 100 high. The centre check compares enum values and so relies on the
    /// parent-driven modes being declared after the two side-driven ones.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, 100f, 50f)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 2f, 160f, 80f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1f, 200f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 400f, 400f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 4f, 400f, 100f)]
    public void The_fitter_keeps_the_ratio_from_its_own_side_or_from_the_parent(AspectRatioFitter.AspectMode mode, float ratio, float width, float height)
    {
        Canvas canvas = OverlayCanvas();
        RectTransform parent = Rect("parent", canvas.transform, new Vector2(400f, 200f));
        RectTransform rt = Rect("child", parent, new Vector2(100f, 80f));
        AspectRatioFitter fitter = Add<AspectRatioFitter>(rt);
        fitter.aspectRatio = ratio;
        fitter.aspectMode = mode;
        Frame();
        Assert.Equal(width, rt.rect.width, 2);
        Assert.Equal(height, rt.rect.height, 2);
        // The parent's centre stays the fitted rectangle's centre.
        if (mode >= AspectRatioFitter.AspectMode.FitInParent)
            Assert.Equal(parent.rect.center, rt.rect.center);
    }

    [Fact]
    public void Mask_lookups_find_the_nearest_clip_the_stencil_depth_and_the_sorting_canvas()
    {
        // The tree is canvas, outer (Mask), clip (RectMask2D), inner (Mask), leaf. No frame is
        // run, so the look-ups have to work on the hierarchy as it stands.
        Canvas canvas = OverlayCanvas();
        RectTransform outer = Rect("outer", canvas.transform, new Vector2(300f, 300f));
        Add<Image>(outer);
        Add<Mask>(outer);
        RectTransform clip = Rect("clip", outer, new Vector2(200f, 200f));
        RectMask2D rectMask = Add<RectMask2D>(clip);
        RectTransform inner = Rect("inner", clip, new Vector2(100f, 100f));
        Add<Image>(inner);
        Add<Mask>(inner);
        Image leaf = Box("leaf", inner, new Vector2(10f, 10f));

        Assert.Same(rectMask, MaskUtilities.GetRectMaskForClippable(leaf));
        // Up to the canvas both outer and inner count, which gives 2; the rectangular clip adds
        // nothing to the stencil depth. Stopping at inner gives 1, so the stop transform itself is
        // still counted.
        Assert.Equal(2, MaskUtilities.GetStencilDepth(leaf.transform, canvas.transform));
        Assert.Equal(1, MaskUtilities.GetStencilDepth(leaf.transform, inner));
        Assert.True(MaskUtilities.IsDescendantOrSelf(outer, leaf.transform));
        Assert.False(MaskUtilities.IsDescendantOrSelf(leaf.transform, outer));
        Assert.Same(canvas.transform, MaskUtilities.FindRootSortOverrideCanvas(leaf.transform));
        var masks = new List<RectMask2D>();
        // A clip's own mask belongs to its list, and no other RectMask2D lies above it, so the
        // list holds just that one.
        MaskUtilities.GetRectMasksForClip(rectMask, masks);
        Assert.Equal([rectMask], masks);
        // Turning maskable off takes the leaf out of clipping although its ancestors are
        // unchanged.
        leaf.maskable = false;
        Assert.Null(MaskUtilities.GetRectMaskForClippable(leaf));
    }

    [Fact]
    public void The_standard_controls_are_built_whole_and_a_new_text_takes_the_default_font_settings()
    {
        Canvas canvas = OverlayCanvas();
        // No sprites are set in the resources, so the controls have to come out complete without
        // any.
        var resources = new DefaultControls.Resources();
        GameObject button = DefaultControls.CreateButton(resources);
        // Passing false keeps the local layout values, so the 160 x 30 size survives the move
        // under the canvas.
        button.transform.SetParent(canvas.transform, false);
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>().targetGraphic);
        Assert.Equal("Button", button.GetComponentInChildren<Text>().text);
        Assert.Equal(new Vector2(160f, 30f), ((RectTransform)button.transform).sizeDelta);

        GameObject toggle = DefaultControls.CreateToggle(resources);
        Toggle t = toggle.GetComponent<Toggle>();
        Assert.True(t.isOn);
        Assert.Equal("Checkmark", t.graphic!.name);
        Assert.Equal("Toggle", toggle.GetComponentInChildren<Text>().text);

        Text text = DefaultControls.CreateText(resources).GetComponent<Text>();
        FontData d = FontData.defaultFontData;
        // The new text is compared with the shared defaults rather than with literals; the next
        // line then pins the default size itself.
        Assert.Equal((d.fontSize, d.alignment, d.richText, d.horizontalOverflow), (text.fontSize, text.alignment, text.supportRichText, text.horizontalOverflow));
        Assert.Equal(14, d.fontSize);
        GameObject panel = DefaultControls.CreatePanel(resources);
        panel.transform.SetParent(canvas.transform, false);
        Frame();
        // The panel stretches with its parent, so it has the screen's size only once the frame has
        // sized the canvas.
        Assert.Equal(new Vector2(Screen.width, Screen.height), ((RectTransform)panel.transform).rect.size);
    }

    [Fact]
    public void The_layout_pass_is_timed_each_frame_as_a_layout_sample_and_markers_last_one_frame()
    {
        Canvas canvas = OverlayCanvas();
        Add<VerticalLayoutGroup>(Rect("list", canvas.transform, new Vector2(100f, 100f)));
        Frame();
        var (current, previous) = UISystemProfilerApi.Milliseconds(UISystemProfilerApi.SampleType.Layout);
        // The sum is used so that the check holds whether the finished frame's time is still
        // current or has already moved to previous.
        Assert.True(current + previous > 0.0, "no layout time was measured");
        // An end without a begin changes nothing; nested samples count once.
        UISystemProfilerApi.EndSample(UISystemProfilerApi.SampleType.Render);
        UISystemProfilerApi.BeginSample(UISystemProfilerApi.SampleType.Render);
        UISystemProfilerApi.BeginSample(UISystemProfilerApi.SampleType.Render);
        // Both begins are open while the thread sleeps, so the time must run until the outer end,
        // not stop at the inner one.
        Thread.Sleep(5);
        UISystemProfilerApi.EndSample(UISystemProfilerApi.SampleType.Render);
        UISystemProfilerApi.EndSample(UISystemProfilerApi.SampleType.Render);
        // The lower bound sits slightly under the 5 ms sleep to allow for timer rounding, and the
        // upper one leaves room for a busy machine. No frame runs in between, so the time is still
        // in Current.
        Assert.InRange(UISystemProfilerApi.Milliseconds(UISystemProfilerApi.SampleType.Render).Current, 4.0, 100.0);

        UISystemProfilerApi.AddMarker("clicked", canvas);
        // The marker can be read at once in the frame that added it; the next Frame must drop it.
        Assert.Equal("clicked", Assert.Single(UISystemProfilerApi.Markers).Name);
        Frame();
        Assert.Empty(UISystemProfilerApi.Markers);
    }
}
