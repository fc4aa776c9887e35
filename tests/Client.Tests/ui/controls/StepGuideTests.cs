/*
 * Exercises the tutorial mask through its generated mesh, through simulated clicks and holds, and
 * through the state it exposes. Each test calls Build first, which creates the target and the mask
 * and wires both to one shared log, so the order of button submits and mask reports can be
 * compared. ShowMask then opens a hole over a target, and a press at a screen point shows what
 * passes through. Screen points are canvas points plus (640, 360), half the 1280 × 720 canvas, so
 * the target at (200, 100) is clicked at (840, 460). Probe exposes the mesh step to the tests.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The tutorial mask over a headless overlay canvas with a 160 × 60 target button at canvas (200, 100).</summary>
public sealed class StepGuideTests : ControlRig
{
    /// <summary>
    /// Target submits and mask reports share this list, so an assertion on it checks their order as
    /// well as their number.
    /// </summary>
    private readonly List<string> _log = new();
    private Button _target = null!;

    /// <summary>
    /// Must run before a test touches _target, which is null until then. The target is created
    /// before the guide and so lies beneath it; a button added after this call lands above the mask
    /// unless the test reorders the siblings.
    /// </summary>
    private Probe Build(Vector2? targetSize = null)
    {
        _target = ButtonAt("Target", Canvas.transform, new Vector2(200f, 100f), targetSize ?? new Vector2(160f, 60f));
        _target.onClick.AddListener(() => _log.Add("submit"));
        RectTransform rt = Rect("Guide", Vector2.zero);
        // Anchors at both corners with a zero size stretch the guide over the whole canvas, which
        // gives the mesh its ±640 and ±360 corners.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        Probe guide = rt.gameObject.AddComponent<Probe>();
        guide._rectangle = Rect("RectFrame", Vector2.one);
        guide._circular = Rect("CircleFrame", Vector2.one);
        guide._finger = Rect("Finger", Vector2.one);
        // The frames and the finger start inactive, so a test that later finds one active knows
        // that the guide switched it on.
        guide._rectangle.gameObject.SetActive(false);
        guide._circular.gameObject.SetActive(false);
        guide._finger.gameObject.SetActive(false);
        guide.SetMaskAlpha(0.6f);
        guide.SetMouseClickFunc(hit => _log.Add("report " + hit));
        Step(0.02f);
        return guide;
    }

    /// <summary>
    /// Makes a ButtonEx for the hold tests, which count its long-tap callback. The Image serves as
    /// its target graphic and gives the pointer something to hit.
    /// </summary>
    private ButtonEx HoldButton(string name, Vector2 at)
    {
        RectTransform rt = Rect(name, new Vector2(160f, 60f));
        rt.anchoredPosition = at;
        Image image = rt.gameObject.AddComponent<Image>();
        ButtonEx b = rt.gameObject.AddComponent<ButtonEx>();
        b.targetGraphic = image;
        return b;
    }

    private static Vector3 Vert(VertexHelper vh, int i)
    {
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, i);
        return v.position;
    }

    /// <summary>
    /// With no hole there are four corners and two triangles, hence six indices. An alpha of 0.6
    /// becomes 0.6 × 255 = 153 in the vertex colour.
    /// </summary>
    [Fact]
    public void Hidden_the_mask_is_one_full_quad_in_black_with_the_alpha_and_uv_one()
    {
        Probe guide = Build();
        VertexHelper vh = guide.Fill();
        Assert.Equal(4, vh.currentVertCount);
        Assert.Equal(6, vh.currentIndexCount);
        Assert.Equal(new Vector3(-640f, -360f, 0f), Vert(vh, 0));
        Assert.Equal(new Vector3(640f, -360f, 0f), Vert(vh, 3));
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 2);
        Assert.Equal(new Color32(0, 0, 0, 153), v.color);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), v.uv0);
    }

    /// <summary>
    /// The hole spans 200 ± 80 by 100 ± 30, so x runs from 120 to 280 and y from 70 to 130.
    /// Vertices 0 to 3 stay the outer corners, 4 to 7 are the hole, and the ring between them takes
    /// eight triangles, or 24 indices.
    /// </summary>
    [Fact]
    public void A_rectangular_hole_adds_the_target_corners_in_canvas_units()
    {
        Probe guide = Build();
        guide.ShowMask(_target.gameObject, false);
        VertexHelper vh = guide.Fill();
        Assert.Equal(8, vh.currentVertCount);
        Assert.Equal(24, vh.currentIndexCount);
        Assert.Equal(new[] { new Vector3(120f, 70f, 0f), new Vector3(120f, 130f, 0f), new Vector3(280f, 130f, 0f), new Vector3(280f, 70f, 0f) },
            Enumerable.Range(4, 4).Select(i => Vert(vh, i)));
    }

    /// <summary>
    /// A valid count n gives n + 4 vertices, the rim plus the outer corners, and n + 4 triangles: 8
    /// segments make 12 of each. Rejected counts, including zero and negatives, give 40 and 40, the
    /// same as 36 segments.
    /// </summary>
    [Theory]
    [InlineData(36, 40, 40)]
    [InlineData(8, 12, 12)]
    [InlineData(4, 8, 8)]
    [InlineData(7, 40, 40)] // no whole divisor of 90: the default
    [InlineData(0, 40, 40)]
    [InlineData(-5, 40, 40)]
    public void A_circular_hole_runs_clockwise_from_the_bottom_with_a_valid_segment_count(int segments, int verts, int tris)
    {
        Probe guide = Build();
        guide.segments = segments;
        guide.ShowMask(_target.gameObject, true);
        VertexHelper vh = guide.Fill();
        Assert.Equal(verts, vh.currentVertCount);
        Assert.Equal(tris * 3, vh.currentIndexCount);
        // The circle encloses the whole rectangle, so its radius is half the diagonal: √(160² +
        // 60²) / 2 ≈ 85.44, which puts the bottom rim point at y ≈ 14.56.
        float r = new Vector2(160f, 60f).magnitude / 2f;
        Vector3 bottom = Vert(vh, 4), next = Vert(vh, 5);
        Assert.Equal(200f, bottom.x, 3);
        Assert.Equal(100f - r, bottom.y, 3);
        Assert.True(next.x < 200f, "the second rim point lies left of the bottom (clockwise)");
    }

    /// <summary>
    /// The submit must come before the report, so a report handler runs after the button's own
    /// action. IgnorePass drops only the submit; the step still ends and still reports true.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "submit", "report True" })]
    [InlineData(true, new[] { "report True" })]
    public void A_click_on_the_target_submits_unless_ignored_resets_and_reports_true(bool ignore, string[] log)
    {
        Probe guide = Build();
        guide.IgnorePass(ignore);
        guide.ShowMask(_target.gameObject, false);
        ClickAt(new Vector2(840f, 460f));
        Assert.Equal(log, _log);
        Assert.False(guide.IsShown);
    }

    /// <summary>
    /// The hole has to pass the press itself and not just a finished click, otherwise a long tap on
    /// the target could never repeat during a tutorial step.
    /// </summary>
    [Fact]
    public void A_press_held_on_the_target_reaches_it_through_the_hole_and_its_release_ends_the_step()
    {
        Probe guide = Build();
        ButtonEx held = HoldButton("Held", new Vector2(-200f, -100f));
        int repeats = 0;
        held.SetLongTapCallBack(() => repeats++);
        // The held button was added after the guide, so the guide is moved to the end to cover it
        // again. Without this the press would hit the button directly and prove nothing about the
        // hole.
        guide.transform.SetAsLastSibling();
        Step(0.02f);
        guide.ShowMask(held.gameObject, false);

        // Canvas (-200, -100) in screen points, the centre of the held button.
        Press(new Vector2(440f, 260f));
        Step(0.1f, 10);
        Assert.True(repeats > 1, $"the hold through the mask repeated {repeats} times");
        Release();
        // The count is taken at release and compared after five more frames, to show that the
        // button saw the release and stopped repeating.
        int afterRelease = repeats;
        Step(0.1f, 5);

        Assert.Equal(afterRelease, repeats);
        Assert.Equal(new[] { "report True" }, _log);
        Assert.False(guide.IsShown);
    }

    /// <summary>
    /// The counterpart of the hold test: the same kind of button lies outside the hole, so ten
    /// frames of holding must not trigger a single repeat, and the mask stays up.
    /// </summary>
    [Fact]
    public void A_press_beside_the_target_reaches_nothing_beneath_the_mask()
    {
        Probe guide = Build();
        ButtonEx other = HoldButton("Other", new Vector2(-300f, 0f));
        int repeats = 0;
        other.SetLongTapCallBack(() => repeats++);
        guide.transform.SetAsLastSibling();
        Step(0.02f);
        guide.ShowMask(_target.gameObject, false);

        Press(new Vector2(340f, 360f));
        Step(0.1f, 10);
        Release();

        Assert.Equal(0, repeats);
        Assert.True(guide.IsShown);
    }

    [Fact]
    public void Only_the_target_gets_through_a_button_beside_it_receives_nothing()
    {
        Probe guide = Build();
        Button other = ButtonAt("Other", Canvas.transform, new Vector2(-300f, 0f), new Vector2(160f, 60f));
        other.onClick.AddListener(() => _log.Add("other"));
        // Index 0 puts the button at the bottom of the canvas, under the mask, so only the mask
        // can keep the click at canvas (-300, 0) from it.
        other.transform.SetSiblingIndex(0);
        Step(0.02f);
        guide.ShowMask(_target.gameObject, false);
        ClickAt(new Vector2(340f, 360f));
        Assert.Equal(new[] { "report False" }, _log);
        Assert.True(guide.IsShown);
        // The miss has started the frame flash, and IsTiming shows that it is still running.
        Assert.True(guide.IsTiming);
    }

    /// <summary>
    /// Covers both frame shapes, with a 160 × 60 target for the rectangle and an 80 × 80 one for
    /// the circle.
    /// </summary>
    [Theory]
    [InlineData(false, 160f, 60f)]
    [InlineData(true, 80f, 80f)]
    public void A_click_beside_flashes_the_frame_then_shows_the_finger_and_a_second_click_does_not_restart(bool circle, float w, float h)
    {
        Probe guide = Build(new Vector2(w, h));
        guide.ShowMask(_target.gameObject, circle);
        ClickAt(new Vector2(100f, 100f));
        RectTransform frame = circle ? guide._circular! : guide._rectangle!;
        Assert.True(frame.gameObject.activeSelf);
        Assert.Equal(Vector3.one, frame.localScale);
        Assert.Equal(_target.transform.position.x, frame.position.x, 3);
        Assert.Equal(0f, frame.anchoredPosition3D.z);
        Assert.Equal(new[] { "report False" }, _log);
        // Half a second passes so that the second click lands in the middle of the flash. It is
        // reported again but must not extend the flash.
        Step(0.25f, 2);
        ClickAt(new Vector2(100f, 100f));
        Assert.Equal(new[] { "report False", "report False" }, _log);
        // 0.02 + 0.02 + 0.5 + 0.02 + 0.02 so far; the first flash ends past 0.8 s, untouched by the second click.
        Step(0.2f);
        Assert.True(frame.gameObject.activeSelf);
        Step(0.05f);
        Assert.False(frame.gameObject.activeSelf);
        Assert.True(guide._finger!.gameObject.activeSelf);
        Assert.True(guide.IsShown);
    }

    /// <summary>
    /// The click goes where the target used to be. A missing target must not trap the player behind
    /// the mask, so the click ends the step, reports false and returns the mesh to the plain
    /// four-vertex quad.
    /// </summary>
    [Fact]
    public void A_destroyed_target_resets_the_mask_and_reports_false()
    {
        Probe guide = Build();
        guide.ShowMask(_target.gameObject, false);
        Engine.Object.Destroy(_target.gameObject);
        Step(0.02f);
        ClickAt(new Vector2(840f, 460f));
        Assert.Equal(new[] { "report False" }, _log);
        Assert.False(guide.IsShown);
        Assert.Equal(4, guide.Fill().currentVertCount);
    }

    /// <summary>
    /// OnPopulateMesh is not callable from the tests, so this subclass calls it with a new
    /// VertexHelper each time and no vertices carry over between fills.
    /// </summary>
    public sealed class Probe : StepGuide
    {
        public VertexHelper Fill()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh;
        }
    }
}
