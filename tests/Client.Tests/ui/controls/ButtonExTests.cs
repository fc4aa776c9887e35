/*
 * Drives a long-press button frame by frame, calling its pointer handlers directly instead of
 * moving the scripted mouse. Build wires the callbacks to a shared log, Hold presses and steps
 * frames while numbering them, and Repeats turns the log back into frame numbers to compare. Hold
 * leaves the button pressed, so a test that needs a release sends it itself.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The long-press button on a frame step of 1/32 s (exact in binary, so the thresholds are exact).</summary>
public sealed class ButtonExTests : ControlRig
{
    private const float Dt = 1f / 32f;
    private readonly List<string> _log = new();
    /// <summary>
    /// Stamped into each repeat entry. It is 0 during the press itself and is raised before each
    /// step, so a repeat logged in the n-th held frame reads n.
    /// </summary>
    private int _frame;

    private ButtonEx Build(Color? template = null)
    {
        RectTransform rt = Rect("Hold", new Vector2(100f, 60f));
        Image image = rt.gameObject.AddComponent<Image>();
        image.color = template ?? Color.white;
        ButtonEx b = rt.gameObject.AddComponent<ButtonEx>();
        b.targetGraphic = image;
        b.transition = Selectable.Transition.None;
        b.SetLongTapCallBack(() => _log.Add("repeat@" + _frame));
        b.SetPointerDownCallBack(() => _log.Add("down"));
        b.SetPointerUpCallBack(() => _log.Add("up"));
        Step(Dt);
        return b;
    }

    private static PointerEventData Pointer() => new(EventSystem.current) { button = PointerEventData.InputButton.Left };

    private void Hold(ButtonEx b, int frames)
    {
        _frame = 0;
        b.OnPointerDown(Pointer());
        for (int i = 0; i < frames; i++)
        {
            _frame = i + 1;
            Step(Dt);
        }
    }

    private int[] Repeats() => _log.Where(s => s.StartsWith("repeat@")).Select(s => int.Parse(s[7..])).ToArray();

    [Fact]
    public void A_short_press_repeats_once_at_the_press()
    {
        ButtonEx b = Build();
        // Six frames are 0.1875 s, still short of the 0.2 s first interval, so only the repeat at
        // the press is logged.
        Hold(b, 6);
        b.OnPointerUp(Pointer());
        Assert.Equal(new[] { "down", "up" }, _log.Where(s => !s.StartsWith("repeat")));
        Assert.Equal(new[] { 0 }, Repeats());
    }

    /// <summary>
    /// Seven frames (0.21875 s) are the first to exceed 0.2 s, giving 7. Six frames (0.1875 s) then
    /// exceed 0.18 s, giving 13, and also 0.16 s, giving 19. Five (0.15625 s) exceed 0.14 s, giving
    /// 24.
    /// </summary>
    [Fact]
    public void Held_repeats_come_in_the_first_frame_past_a_shrinking_interval_counted_from_the_last()
    {
        ButtonEx b = Build();
        Hold(b, 42);
        // Intervals of more than 0.2, 0.18, 0.16 ... 0.02 s, then every frame at the floor of 0.1 × 0.2 s.
        Assert.Equal(new[] { 0, 7, 13, 19, 24, 28, 32, 35, 37, 39, 40, 41, 42 }, Repeats());
        Assert.Equal(0.1f, b.TimeFactor, 4);
    }

    /// <summary>
    /// The hold time of 0.5 s is exactly 16 frames, which is not yet past it, so frame 17 is the
    /// first that fires. The 60-frame row shows that holding on does not fire it again.
    /// </summary>
    [Theory]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(60, 1)]
    public void The_one_shot_fires_only_past_its_hold_time_and_once(int frames, int fired)
    {
        ButtonEx b = Build();
        int once = 0;
        b.SetLongTapCallBackOnce(() => once++, 0.5f);
        Hold(b, frames);
        b.OnPointerUp(Pointer());
        Step(Dt, 20);
        Assert.Equal(fired, once);
    }

    [Fact]
    public void A_release_turns_the_image_white_and_resets_the_factor()
    {
        ButtonEx b = Build(new Color(1f, 0f, 0f, 1f));
        Hold(b, 1);
        // The pressed grey replaces the red template colour; a tint of red would have left green
        // and blue at 0.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), b.GetComponent<Image>()!.color);
        Hold(b, 20);
        Assert.True(b.TimeFactor < 1f);
        b.OnPointerUp(Pointer());
        Assert.Equal(Color.white, b.GetComponent<Image>()!.color);
        Assert.Equal(1f, b.TimeFactor);
    }

    [Fact]
    public void Disabling_mid_press_ends_it_without_the_release_callback()
    {
        ButtonEx b = Build();
        // Twenty frames include the repeats at 7, 13 and 19, so the factor has already shrunk when
        // the button is disabled. Neither it nor the pressed grey is restored, unlike after a
        // release.
        Hold(b, 20);
        float factor = b.TimeFactor;
        b.enabled = false;
        Step(Dt, 10);
        b.enabled = true;
        Assert.False(b.IsDown);
        Assert.DoesNotContain("up", _log);
        Assert.Equal(factor, b.TimeFactor);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), b.GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_button_without_an_image_still_reports_and_its_click_still_works()
    {
        RectTransform rt = Rect("Bare", new Vector2(100f, 60f));
        ButtonEx b = rt.gameObject.AddComponent<ButtonEx>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.SetPointerUpCallBack(() => _log.Add("up"));
        Step(Dt);
        b.OnPointerDown(Pointer());
        b.OnPointerUp(Pointer());
        b.OnPointerClick(Pointer());
        Assert.Equal(new[] { "up" }, _log);
        Assert.Equal(1, clicks);
    }
}
