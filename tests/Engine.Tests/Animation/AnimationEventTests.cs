/*
 * Checks when clip events call methods on the animated object and what those methods can see.
 * EventClip builds a 1 s clip whose events pass their own time as argument, so the Listener's call
 * list shows which events fired and in what order. The Listener is added to the fixture's object
 * before a clip plays.
 */
namespace Engine.Tests.Animating;

public sealed class AnimationEventTests : AnimationFixture
{
    private readonly Listener _listener;

    public AnimationEventTests() => _listener = Go.AddComponent<Listener>()!;

    private AnimationClip EventClip(WrapMode wrap, params float[] times)
    {
        AnimationClip clip = LinearX("walk", wrap, (0f, 0f), (1f, 1f));
        foreach (float t in times)
            clip.AddEvent(new AnimationEvent { time = t, functionName = nameof(Listener.Step), floatParameter = t });
        return Add(clip);
    }

    /// <summary>
    /// An event on the end of a step counts in that step: looping, 0.5 fires at 0.5, 1.5 and 2.5 s.
    /// PingPong meets 0.25 at 0.25, on the way back at 1.75, and again at 2.25.
    /// </summary>
    [Theory]
    // 1 s clip, ten steps of 1/4 s (2.5 s played).
    [InlineData(WrapMode.Once, new[] { 0.5f }, new[] { 0.5f })]
    [InlineData(WrapMode.Loop, new[] { 0.5f }, new[] { 0.5f, 0.5f, 0.5f })]
    [InlineData(WrapMode.Loop, new[] { 0f, 0.9f }, new[] { 0f, 0.9f, 0f, 0.9f, 0f })]
    [InlineData(WrapMode.ClampForever, new[] { 1f }, new[] { 1f })]
    [InlineData(WrapMode.PingPong, new[] { 0.25f }, new[] { 0.25f, 0.25f, 0.25f })]
    public void Each_event_is_called_once_each_time_it_is_passed(WrapMode wrap, float[] times, float[] expected)
    {
        EventClip(wrap, times);
        Anim.Play("walk");
        Run(10);
        Assert.Equal(expected, _listener.Calls);
    }

    [Fact]
    public void An_event_runs_after_the_pose_is_written_and_sees_its_state()
    {
        AnimationClip clip = EventClip(WrapMode.Once);
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = nameof(Listener.Look), stringParameter = "hi" });
        Anim.Play("walk");
        Run(2);
        // x equals the clip time here, so 0.5 proves the pose came first; an event run before it
        // would see 0.25.
        Assert.Equal(("hi", 0.5f, "walk"), _listener.Seen);
    }

    [Fact]
    public void An_event_without_a_receiver_is_logged()
    {
        AnimationClip clip = EventClip(WrapMode.Once);
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "Nobody" });
        Anim.Play("walk");
        Run(1);
        Assert.True(Logged(LogType.Error, "Nobody"));
    }

    private sealed class Listener : ScriptBehaviour
    {
        public readonly List<float> Calls = new();
        public (string, float, string) Seen;

        public void Step(float t) => Calls.Add(t);

        public void Look(AnimationEvent e) => Seen = (e.stringParameter, transform.localPosition.x, e.animationState!.name);
    }
}
