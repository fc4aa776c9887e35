using Engine;

namespace Client.Tests.World;

/// <summary>The hub's idle timer on frames of 0.25 s: the first report after 60 counted seconds and then every 60,
/// the restarts by a hero step or a key, and a restart from inside the report.</summary>
public sealed class IdleTimerTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly SceneClickRig _rig = new();
    private readonly Transform _hero = new GameObject("Hero").transform;
    private readonly List<int> _reports = new();
    private int _frame;

    public IdleTimerTests()
    {
        _rig.Hub.SetHeroTransform(_hero);
        _rig.Hub.SetNoInputCallBack(() => _reports.Add(_frame));
        _rig.Hub.EnableNoInputTimer(true);
    }

    public void Dispose() => _rig.Dispose();

    private void Run(int frames, Action<int>? before = null)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            before?.Invoke(_frame);
            Runtime.Step(Dt);
        }
    }

    [Fact]
    public void With_no_activity_the_report_comes_after_60_counted_seconds_and_then_every_60()
    {
        Run(721);
        Assert.Equal(new[] { 241, 481, 721 }, _reports);
    }

    [Theory]
    [InlineData(5f, new[] { 241 })]       // a step of exactly 5 units is no activity
    [InlineData(5.01f, new[] { 340 })]    // more than 5 in one frame restarts the count in frame 100
    public void A_hero_step_of_more_than_five_units_in_a_frame_restarts_the_count(float step, int[] expected)
    {
        Run(400, f => { if (f == 100) _hero.position += new Vector3(step, 0f, 0f); });
        Assert.Equal(expected, _reports);
    }

    [Fact]
    public void A_key_press_restarts_the_count_and_an_unset_callback_still_restarts_it()
    {
        Run(400, f =>
        {
            if (f == 100) Input.InjectKey(KeyCode.Space, true);
            if (f == 101) Input.InjectKey(KeyCode.Space, false);
        });
        Assert.Equal(new[] { 340 }, _reports);

        _rig.Hub.SetNoInputCallBack(null);
        Run(240); // the silent report at frame 580 restarts the count all the same
        _rig.Hub.SetNoInputCallBack(() => _reports.Add(_frame));
        Run(241);
        Assert.Equal(new[] { 340, 820 }, _reports);
    }

    [Fact]
    public void Restarting_the_timer_inside_the_report_puts_the_next_one_two_durations_later()
    {
        _rig.Hub.SetNoInputCallBack(() =>
        {
            _reports.Add(_frame);
            _rig.Hub.EnableNoInputTimer(true);
        });
        Run(722);
        Assert.Equal(new[] { 241, 721 }, _reports);
    }

    [Fact]
    public void The_timer_does_nothing_while_off_or_without_a_hero()
    {
        _rig.Hub.EnableNoInputTimer(false);
        Run(300);
        _rig.Hub.SetHeroTransform(null);
        _rig.Hub.EnableNoInputTimer(true);
        Run(300);
        Assert.Empty(_reports);
    }
}
