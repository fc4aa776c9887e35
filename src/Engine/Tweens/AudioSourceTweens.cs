namespace Engine;

/// <summary>The volume tween of an audio source; the tween's target is the source.</summary>
public static class AudioSourceTweens
{
    public static TweenerCore<float> TweenVolume(this AudioSource source, float endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => source.volume, v => source.volume = v, endValue, duration), source, nameof(TweenVolume));
}
