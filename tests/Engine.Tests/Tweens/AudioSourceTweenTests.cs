/*
 * Checks that a volume tween drives its source from the current volume to the target, and that it
 * ends when killed through the source or when started on a destroyed one. Run takes steps of 1/30
 * s, so 15 steps are half of a 1 s tween.
 */
namespace Engine.Tests.Tweening;

/// <summary>The volume tween of an audio source.</summary>
public sealed class AudioSourceTweenTests : TweenTestBase
{
    /// <summary>
    /// In the second row 30 steps are 1 s of 2 s, so 1 to 0 stands at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 15, 0.5f)]
    [InlineData(1f, 0f, 2f, 30, 0.5f)]
    [InlineData(0.2f, 0.8f, 1f, 30, 0.8f)]
    public void The_volume_follows_the_tween_and_ends_on_its_value(float from, float to, float duration, int steps, float expected)
    {
        var source = new GameObject("a").AddComponent<AudioSource>();
        source.volume = from;
        Tweener t = source.TweenVolume(to, duration).SetEase(Ease.Linear);
        Assert.Same(source, t.Target);
        Run(steps);
        Assert.Equal(expected, source.volume, 3);
    }

    [Fact]
    public void Killing_the_target_stops_the_fade_where_it_is_and_a_destroyed_source_ends_it()
    {
        var source = new GameObject("a").AddComponent<AudioSource>();
        source.volume = 0f;
        Tweener t = source.TweenVolume(1f, 1f).SetEase(Ease.Linear);
        Run(15);
        Assert.Equal(1, Tweens.Kill(source));
        // Left alive, the tween would reach 1 in these steps.
        Run(15);
        Assert.Equal(0.5f, source.volume, 3);
        Assert.False(t.IsActive);

        var gone = new GameObject("b").AddComponent<AudioSource>();
        Object.DestroyImmediate(gone.gameObject);
        Assert.False(gone.TweenVolume(1f, 1f).IsActive);
    }
}
