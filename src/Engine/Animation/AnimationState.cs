namespace Engine;

/// <summary>
/// One clip of an <see cref="Animation"/> under a name, with its own play time, speed and blend weight. A state
/// plays while <see cref="enabled"/>; its weight is its share of the blended pose. A state whose clip ends
/// (<see cref="WrapMode.Once"/>) stops by itself and goes back to time 0. An additive state
/// (<see cref="blendMode"/>) adds its clip's changes from the clip's first frame, times its weight, on top of what
/// the blended states give.
/// </summary>
public sealed class AnimationState
{
    private WrapMode _wrapMode;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        this.clip = clip;
        this.name = name;
        _wrapMode = clip.wrapMode;
    }

    internal Animation Owner { get; }

    public string name { get; set; }

    public AnimationClip clip { get; }

    public bool enabled { get; set; }

    public float weight { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Seconds into the clip; grows past the length for looping states.</summary>
    public float time { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }

    /// <summary>Always 0: the animation has one layer.</summary>
    public int layer { get; set; }

    public AnimationBlendMode blendMode { get; set; } = AnimationBlendMode.Blend;

    public WrapMode wrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value;
    }

    // ---- fading, run by the animation ----

    internal float FadeTarget { get; set; }
    internal float FadeSpeed { get; set; }
    internal bool Fading { get; set; }
    internal bool StopWhenFaded { get; set; }
    internal bool JustStarted { get; set; }
    internal int SeenClipVersion { get; set; } = -1;

    /// <summary>The wrap mode in force: the state's, else the animation's, else playing once.</summary>
    internal WrapMode EffectiveWrap
    {
        get
        {
            WrapMode w = _wrapMode != WrapMode.Default ? _wrapMode : Owner.wrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }

    /// <summary>The time inside the clip that <see cref="time"/> stands for.</summary>
    internal float LocalTime
    {
        get
        {
            float len = length;
            if (len <= 0f) return 0f;
            return EffectiveWrap switch
            {
                WrapMode.Loop => Mathf.Repeat(time, len),
                WrapMode.PingPong => Mathf.PingPong(time, len),
                _ => Math.Clamp(time, 0f, len),
            };
        }
    }

    internal void FadeTo(float target, float seconds, bool stopWhenFaded)
    {
        FadeTarget = target;
        StopWhenFaded = stopWhenFaded;
        if (seconds <= 0f)
        {
            weight = target;
            Fading = false;
            return;
        }
        FadeSpeed = Math.Abs(target - weight) / seconds;
        Fading = true;
    }

    /// <summary>Stops the state: not playing, no weight, back at time 0, no fade.</summary>
    internal void Halt()
    {
        enabled = false;
        weight = 0f;
        time = 0f;
        Fading = false;
        StopWhenFaded = false;
        JustStarted = false;
    }
}
