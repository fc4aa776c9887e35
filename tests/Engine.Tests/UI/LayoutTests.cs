/*
 * Checks layout groups, a content size fitter and animation curves, mostly against hand-computed
 * numbers. Child creates elements, with layout hints when a test asks for them; a frame or a
 * forced rebuild then runs the layout, and InParent reads back a child's rectangle for exact
 * comparison. The group parents have a central pivot, so a 400 wide row runs from -200 to 200, and
 * y grows upward. The curve tests need no layout and evaluate curves built in code or read from
 * scene JSON.
 */
namespace Engine.Tests.UI;

/// <summary>Layout groups placing children at the end of the frame, fitters and layout elements, and curves.</summary>
public sealed class LayoutTests : UITestBase
{
    private readonly Canvas _canvas = OverlayCanvas();

    /// <summary>A child's rectangle in its parent's space: (xMin, yMin, width, height).</summary>
    private static (float, float, float, float) InParent(RectTransform rt)
    {
        Rect r = rt.rect;
        Vector3 p = rt.localPosition;
        // The local position is the pivot's place in the parent and xMin is measured from that
        // pivot, so their sum is the left edge in parent space. Rounding to two places lets tuples
        // be compared exactly.
        return (MathF.Round(p.x + r.xMin, 2), MathF.Round(p.y + r.yMin, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
    }

    private static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1f, float flexibleWidth = -1f, Vector2? size = null)
    {
        RectTransform rt = Rect(name, parent, size ?? new Vector2(30f, 30f));
        // A value of -1 leaves a hint unset. With neither hint given, no LayoutElement is added.
        if (preferredWidth >= 0f || flexibleWidth >= 0f)
        {
            LayoutElement e = Add<LayoutElement>(rt);
            e.preferredWidth = preferredWidth;
            e.flexibleWidth = flexibleWidth;
        }
        return rt;
    }

    [Fact]
    public void A_horizontal_group_gives_preferred_sizes_then_the_surplus_to_the_flexible_child()
    {
        RectTransform row = Rect("Row", _canvas.transform, new Vector2(400f, 100f));
        HorizontalLayoutGroup g = Add<HorizontalLayoutGroup>(row);
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 10f;
        g.childForceExpandWidth = false;
        RectTransform a = Child(row, "A", preferredWidth: 50f), b = Child(row, "B", preferredWidth: 100f), c = Child(row, "C", flexibleWidth: 1f);
        Frame();
        // Padding puts A at -200 + 10 = -190; B follows at -190 + 50 + 10 = -130 and C at -130 +
        // 100 + 10 = -20. C asks for no preferred width and takes the surplus: 400 - 20 padding -
        // 20 spacing - 150 = 210.
        Assert.Equal((-190f, -45f, 50f, 90f), InParent(a));
        Assert.Equal((-130f, -45f, 100f, 90f), InParent(b));
        Assert.Equal((-20f, -45f, 210f, 90f), InParent(c));

        c.gameObject.SetActive(false);
        Frame();
        Assert.Equal((-190f, -45f, 50f, 90f), InParent(a));
        // An inactive child drops out together with its spacing: 20 + 50 + 10 + 100 = 180.
        Assert.Equal(180f, g.preferredWidth, 2);
    }

    [Fact]
    public void A_vertical_group_without_size_control_stacks_children_from_the_top_aligned_by_the_child_alignment()
    {
        RectTransform column = Rect("Column", _canvas.transform, new Vector2(200f, 300f));
        VerticalLayoutGroup g = Add<VerticalLayoutGroup>(column);
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.spacing = 5f;
        g.childAlignment = TextAnchor.UpperRight;
        RectTransform a = Child(column, "A", size: new Vector2(50f, 40f)), b = Child(column, "B", size: new Vector2(80f, 60f));
        Frame();
        // The column's top is 150 and its right edge 100. A is 40 high, so its bottom is 110; B
        // starts 5 lower and ends at 110 - 5 - 60 = 45. Right alignment gives x = 100 - 50 and 100
        // - 80.
        Assert.Equal((50f, 110f, 50f, 40f), InParent(a));
        Assert.Equal((20f, 45f, 80f, 60f), InParent(b));
    }

    /// <summary>
    /// Three cells in two columns need a block of 210 by 110, centred in the grid: columns start at
    /// -105 and 5, rows at 5 and -55. From the lower right going horizontally, the first cell is
    /// (5, -55), the second (-105, -55), and the third wraps up to (5, 5).
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, new[] { -105f, 5f, 5f, 5f, -105f, -55f })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, new[] { -105f, 5f, -105f, -55f, 5f, 5f })]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, new[] { 5f, -55f, -105f, -55f, 5f, 5f })]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, float[] expected)
    {
        RectTransform grid = Rect("Grid", _canvas.transform, new Vector2(300f, 200f));
        GridLayoutGroup g = Add<GridLayoutGroup>(grid);
        g.cellSize = new Vector2(100f, 50f);
        g.spacing = new Vector2(10f, 10f);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        g.startCorner = corner;
        g.startAxis = axis;
        g.childAlignment = TextAnchor.MiddleCenter;
        RectTransform[] cells = { Child(grid, "0"), Child(grid, "1"), Child(grid, "2") };
        Frame();
        for (int i = 0; i < 3; i++)
        {
            var (x, y, w, h) = InParent(cells[i]);
            Assert.Equal((expected[2 * i], expected[2 * i + 1], 100f, 50f), (x, y, w, h));
        }
    }

    [Fact]
    public void A_content_size_fitter_takes_the_preferred_size_of_its_group_and_of_a_text()
    {
        RectTransform content = Rect("Content", _canvas.transform, new Vector2(200f, 10f));
        VerticalLayoutGroup g = Add<VerticalLayoutGroup>(content);
        g.childControlHeight = g.childForceExpandHeight = false;
        g.spacing = 4f;
        Add<ContentSizeFitter>(content).verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(content, "Row" + i, size: new Vector2(10f, 20f));
        Frame();
        // Three rows of 20 and two gaps of 4 give 68; a fourth row with its gap adds 24.
        Assert.Equal(68f, content.rect.height, 2);

        Child(content, "Row3", size: new Vector2(10f, 20f));
        Frame();
        Assert.Equal(92f, content.rect.height, 2);

        Text label = Add<Text>(Rect("Label", _canvas.transform, new Vector2(10f, 10f)));
        label.fontSize = 20;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.text = "hello";
        ContentSizeFitter fit = Add<ContentSizeFitter>(label.rectTransform);
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Frame();
        Assert.Equal(label.preferredWidth, label.rectTransform.rect.width, 2);
        // The label began 10 wide, so more than 20 shows that the fitter really changed it.
        Assert.True(label.preferredWidth > 20f);
        Assert.Equal(label.preferredWidth, LayoutUtility.GetLayoutProperty(label.rectTransform, e => e.preferredWidth, 0f, out ILayoutElement? source), 2);
        Assert.Same(label, source);
    }

    [Fact]
    public void A_forced_rebuild_places_children_at_once()
    {
        RectTransform row = Rect("Row", _canvas.transform, new Vector2(100f, 20f));
        HorizontalLayoutGroup g = Add<HorizontalLayoutGroup>(row);
        RectTransform a = Child(row, "A"), b = Child(row, "B");
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // No frame has run. The children have no preferred width, and the group splits its 100
        // units evenly instead of keeping their 30.
        Assert.Equal((-50f, -10f, 50f, 20f), InParent(a));
        Assert.Equal((0f, -10f, 50f, 20f), InParent(b));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.75f, 0.25f)]
    [InlineData(WrapMode.Loop, 7.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    public void A_curve_wraps_outside_its_keys(WrapMode mode, float time, float expected)
    {
        // On this line value equals time, so the expected number is the wrapped time: looping
        // takes -0.75 to 0.25, and ping-pong runs back from 1, taking 1.25 to 0.75.
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    public sealed class CurveHolder : ScriptBehaviour
    {
        public AnimationCurve depth = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    }

    [Fact]
    public void A_curve_interpolates_by_its_tangents_and_comes_from_scene_data()
    {
        var flat = new CurveHolder().depth;
        Assert.Equal(0.5f, flat.Evaluate(0.25f), 4);
        Assert.Equal(1f, flat.Evaluate(0.5f), 4);
        // Hermite interpolation at t = 0.75: the end value 1 weighs 3t^2 - 2t^3 = 0.84375 and the
        // start tangent 1 weighs t^3 - 2t^2 + t = 0.046875, together 0.890625.
        Assert.Equal(0.890625f, new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 0f, 0f)).Evaluate(0.75f), 4);

        const string json = @"{ ""objects"": [ { ""id"": 1, ""name"": ""Carousel"", ""components"": [
            { ""type"": ""Engine.Tests.UI.LayoutTests+CurveHolder"", ""fields"": { ""depth"": {
              ""keys"": [ { ""time"": 0, ""value"": 0, ""inTangent"": 0, ""outTangent"": 2 }, { ""time"": 1, ""value"": 1, ""inTangent"": 0, ""outTangent"": 0 } ],
              ""preWrapMode"": ""Loop"", ""postWrapMode"": ""Loop"" } } } ] } ] }";
        GameObject go = SceneLoader.Instantiate(json)!;
        AnimationCurve read = go.GetComponent<CurveHolder>()!.depth;
        // The field's own initialiser has three keys, so two shows that the scene data replaced
        // it.
        Assert.Equal(2, read.length);
        Assert.Equal(WrapMode.Loop, read.postWrapMode);
        Assert.Equal(read.Evaluate(0.3f), read.Evaluate(1.3f), 4);
    }
}
