/*
 * Checks how a vertical scroll view moves its content under dragging, inertia, elastic return,
 * clamping and direct position changes. The constructor puts 600 high content into a 200 high
 * view, so the content's y runs from 0 at the top to 400 at the bottom, while the normalised
 * position runs from 1 to 0. Step advances frames of fixed length, DragBy turns injected mouse
 * input into a drag, and _changes collects what the view reports. DragBy leaves the button down,
 * so a test that needs the release injects it itself.
 */
namespace Engine.Tests.UI;

/// <summary>A scroll view across stepped frames: the drag moves at once, inertia and the elastic return come late in the frame.</summary>
public sealed class ScrollViewTests : UITestBase
{
    /// <summary>Writes down the content's position in every Update.</summary>
    public sealed class Probe : ScriptBehaviour
    {
        public RectTransform? Target;
        [NonSerialized] public readonly List<float> Seen = new();
        private void Update() => Seen.Add(Target!.anchoredPosition.y);
    }

    private const float Dt = 0.02f;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = new();
    private readonly Vector2 _centre;

    public ScrollViewTests()
    {
        Canvas canvas = OverlayCanvas();
        Image view = Box("View", canvas.transform, new Vector2(200f, 200f));
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _content = Rect("Content", view.transform, new Vector2(0f, 600f));
        // Anchored and pivoted at the top, so an anchored y of 0 puts the content's top edge on
        // the view's, and a positive y scrolls down.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = new Vector2(1f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _scroll.content = _content;
        _scroll.onValueChanged.AddListener(_changes.Add);
        _centre = ScreenCentre(view.rectTransform);
        Runtime.Step(Dt);
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Dt);
    }

    /// <summary>
    /// Moves the content by dy where nothing limits it: the first 20 pixels are spent on starting
    /// the drag, and the view measures from the point where it began. Each injection gets its own
    /// frame, so press, start and move are processed in turn.
    /// </summary>
    private void DragBy(float dy)
    {
        Input.InjectMousePosition(_centre);
        Input.InjectMouseButton(0, true);
        Step();
        Input.InjectMousePosition(_centre + new Vector2(0f, 20f)); // past the threshold: the drag begins here
        Step();
        Input.InjectMousePosition(_centre + new Vector2(0f, 20f + dy));
        Step();
    }

    [Fact]
    public void Dragging_moves_the_content_at_once_and_inertia_carries_it_on_after_the_release()
    {
        Probe probe = _scroll.gameObject.AddComponent<Probe>();
        probe.Target = _content;
        DragBy(40f);
        Assert.Equal(40f, _content.anchoredPosition.y, 3);
        Assert.Equal(40f, probe.Seen[^1], 3); // the same frame's Update already sees it
        Assert.True(_scroll.velocity.y > 0f);

        Input.InjectMouseButton(0, false);
        // This frame takes the release; measuring starts with the next one.
        Step();
        var positions = new List<float>();
        var speeds = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Step();
            positions.Add(_content.anchoredPosition.y);
            speeds.Add(_scroll.velocity.y);
        }
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second > p.First), "inertia keeps moving the content");
        Assert.True(speeds.Zip(speeds.Skip(1)).All(s => s.Second < s.First), "the velocity decays");
        // Each Update saw the position the previous frame's late step left.
        Assert.Equal(positions[^2], probe.Seen[^1], 3);

        _scroll.StopMovement();
        float stopped = _content.anchoredPosition.y;
        Step(3);
        Assert.Equal(stopped, _content.anchoredPosition.y, 3);
        Assert.Equal(Vector2.zero, _scroll.velocity);
    }

    [Fact]
    public void Past_the_top_an_elastic_view_gives_way_less_and_springs_back_after_the_release()
    {
        DragBy(-100f);
        float pulled = _content.anchoredPosition.y;
        // The bound of -1 shows that the content went past the edge, and -99 that it moved less
        // than the pointer's 100.
        Assert.InRange(pulled, -99f, -1f);

        Input.InjectMouseButton(0, false);
        Step();
        var trail = new List<float>();
        // Sixty frames of 0.02 give the spring 1.2 seconds to settle.
        for (int i = 0; i < 60; i++)
        {
            Step();
            trail.Add(_content.anchoredPosition.y);
        }
        Assert.True(trail[0] > pulled);
        // The return may stall but must not swing back; 1e-3 leaves room for rounding.
        Assert.True(trail.Zip(trail.Skip(1)).All(p => p.Second >= p.First - 1e-3f));
        Assert.Equal(0f, trail[^1], 1);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edges()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        DragBy(-100f);
        Assert.Equal(0f, _content.anchoredPosition.y, 3);
        // The button is still down, so this continues the same drag; 1000 units of travel stop at
        // 600 - 200 = 400.
        Input.InjectMousePosition(_centre + new Vector2(0f, 20f + 1000f));
        Step();
        Assert.Equal(400f, _content.anchoredPosition.y, 3);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_normalised_position_moves_the_content_and_every_move_reports_it()
    {
        _scroll.verticalNormalizedPosition = 0.5f;
        // Half of the 400 unit range; the content has moved before any frame runs.
        Assert.Equal(200f, _content.anchoredPosition.y, 2);
        Assert.Equal(0f, _scroll.velocity.y);
        // Drops what was reported so far, so that the next frame's single report can be counted.
        _changes.Clear();
        Step();
        Assert.Single(_changes);
        Assert.Equal(0.5f, _changes[0].y, 3);

        Step();
        Assert.Single(_changes); // nothing moved: nothing reported

        DragBy(40f);
        Assert.True(_changes.Count >= 1);
        Assert.Equal(_scroll.verticalNormalizedPosition, _changes[^1].y, 3);
    }

    [Fact]
    public void The_handlers_can_be_driven_from_outside_with_a_pointer_event()
    {
        var data = new PointerEventData(EventSystem.current) { position = _centre, button = PointerEventData.InputButton.Left };
        // Calling the handlers directly spends nothing on a threshold, so the 30 pixels from the
        // begin point reach the content in full.
        _scroll.OnInitializePotentialDrag(data);
        _scroll.OnBeginDrag(data);
        data.position = _centre + new Vector2(0f, 30f);
        _scroll.OnDrag(data);
        Assert.Equal(30f, _content.anchoredPosition.y, 3);
        _scroll.OnEndDrag(data);
        Assert.False(_scroll.isDragging);
    }
}
