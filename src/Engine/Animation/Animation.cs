namespace Engine;

/// <summary>
/// Plays clips on its object's hierarchy by state name. Every state (<see cref="AnimationState"/>) has its own
/// time, speed and weight; the playing states are advanced once per frame on the scaled frame time (after the
/// routines, before LateUpdate), their values blended by weight and written onto the hierarchy, and the clip
/// events passed in that step are called afterwards. <see cref="Play(string, PlayMode)"/> stops the other states
/// at once, <see cref="CrossFade(string, float, PlayMode)"/> fades them out while the named one fades in, and the
/// queued forms start their state once no other state plays (<see cref="QueueMode.CompleteOthers"/>) or at once
/// (<see cref="QueueMode.PlayNow"/>). A missing state name is a logged warning and plays nothing.
/// Additive states (<see cref="AnimationState.blendMode"/>) go on top of the blended ones.
/// With <see cref="AnimationCullingType.BasedOnRenderers"/> the states advance but nothing is written while the
/// hierarchy has renderers and none of them was seen in the last frame.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The fade length of the cross-fades and blends that give none.</summary>
    public const float DefaultFade = 0.3f;

    private readonly List<AnimationState> _states = new();
    private readonly List<(AnimationState State, float Fade, bool CrossFade)> _queue = new();
    private readonly AnimationPose _pose = new();
    private readonly List<(AnimationEvent Event, AnimationState State)> _firing = new();
    private readonly List<AnimationEvent> _passed = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<(AnimationClip Clip, float Time, float Weight)> _additive = new();
    private AnimationClip? _clip;
    private WrapMode _wrapMode = WrapMode.Default;

    /// <summary>The default clip, played by <see cref="Play()"/> and when the animation starts.</summary>
    [SerializeProperty]
    public AnimationClip? clip
    {
        get => IsAlive(_clip) ? _clip : null;
        set
        {
            _clip = value;
            if (IsAlive(value) && GetState(value!.name) == null) AddClip(value, value.name);
        }
    }

    /// <summary>The clips of the states, one state each under the clip's name (scene data gives them so).</summary>
    [SerializeProperty]
    public AnimationClip[] clips
    {
        get => _states.Select(s => s.clip).Where(IsAlive).Distinct().ToArray();
        set
        {
            foreach (AnimationClip c in value ?? Array.Empty<AnimationClip>())
                if (IsAlive(c) && GetState(c.name) == null) AddClip(c, c.name);
        }
    }

    /// <summary>Plays the default clip when the animation is enabled.</summary>
    [SerializeProperty]
    public bool playAutomatically { get; set; } = true;

    /// <summary>
    /// What states of clips without their own wrap mode do at the end; setting it sets every state's (Default
    /// gives each state its clip's own again).
    /// </summary>
    [SerializeProperty]
    public WrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            foreach (AnimationState s in _states) s.wrapMode = value == WrapMode.Default ? s.clip.wrapMode : value;
        }
    }

    [SerializeProperty]
    public AnimationCullingType cullingType { get; set; } = AnimationCullingType.AlwaysAnimate;

    /// <summary>True while any state plays.</summary>
    public bool isPlaying => _states.Exists(s => s.enabled);

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name] => GetState(name);

    public int GetClipCount() => _states.Count;

    public AnimationClip? GetClip(string name) => GetState(name)?.clip;

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimationState> states => _states;

    /// <summary>Adds a state of <paramref name="clip"/> named <paramref name="newName"/>, replacing a state of that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (!IsAlive(clip) || string.IsNullOrEmpty(newName))
        {
            Debug.LogError("Animation.AddClip needs a clip and a name.");
            return;
        }
        int i = _states.FindIndex(s => s.name == newName);
        var state = new AnimationState(this, clip, newName);
        if (_wrapMode != WrapMode.Default && clip.wrapMode == WrapMode.Default) state.wrapMode = _wrapMode;
        if (i >= 0) _states[i] = state;
        else _states.Add(state);
        _pose.Forget();
    }

    public void RemoveClip(string clipName)
    {
        _states.RemoveAll(s => s.name == clipName);
        _queue.RemoveAll(q => q.State.name == clipName);
        _pose.Forget();
    }

    public void RemoveClip(AnimationClip clip)
    {
        _states.RemoveAll(s => ReferenceEquals(s.clip, clip));
        _queue.RemoveAll(q => ReferenceEquals(q.State.clip, clip));
        _pose.Forget();
    }

    public bool IsPlaying(string name) => GetState(name)?.enabled == true;

    /// <summary>Plays the default clip's state.</summary>
    public bool Play()
    {
        AnimationClip? c = clip;
        return c != null && Play(c.name);
    }

    public bool Play(string animation) => Play(animation, PlayMode.StopSameLayer);

    /// <summary>Plays the named state at full weight from its present time and stops every other state.</summary>
    public bool Play(string animation, PlayMode mode)
    {
        AnimationState? target = Find(animation, "played");
        if (target == null) return false;
        foreach (AnimationState s in _states)
            if (s != target) s.Halt();
        Start(target);
        target.weight = 1f;
        target.Fading = false;
        target.StopWhenFaded = false;
        return true;
    }

    /// <summary>
    /// Fades the named state in to full weight over <paramref name="fadeLength"/> seconds and every other playing
    /// state out, stopping each when its weight reaches 0. A state already playing goes on from its time.
    /// </summary>
    public void CrossFade(string animation, float fadeLength, PlayMode mode)
    {
        AnimationState? target = Find(animation, "cross-faded");
        if (target == null) return;
        if (fadeLength <= 0f)
        {
            Play(animation, mode);
            return;
        }
        foreach (AnimationState s in _states)
            if (s != target && s.enabled) s.FadeTo(0f, fadeLength, stopWhenFaded: true);
        Start(target);
        target.FadeTo(1f, fadeLength, stopWhenFaded: false);
    }

    public void CrossFade(string animation) => CrossFade(animation, DefaultFade, PlayMode.StopSameLayer);

    public void CrossFade(string animation, float fadeLength) => CrossFade(animation, fadeLength, PlayMode.StopSameLayer);

    public void Blend(string animation) => Blend(animation, 1f, DefaultFade);

    public void Blend(string animation, float targetWeight) => Blend(animation, targetWeight, DefaultFade);

    /// <summary>Fades the named state to <paramref name="targetWeight"/> over <paramref name="fadeLength"/>, leaving the others.</summary>
    public void Blend(string animation, float targetWeight, float fadeLength)
    {
        AnimationState? target = Find(animation, "blended");
        if (target == null) return;
        Start(target);
        target.FadeTo(targetWeight, fadeLength, stopWhenFaded: false);
    }

    /// <summary>Plays the named state once the others are done, or at once; the state, or null when it is missing.</summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue, PlayMode mode) =>
        Enqueue(animation, 0f, false, queue, mode);

    public AnimationState? PlayQueued(string animation) => PlayQueued(animation, QueueMode.CompleteOthers, PlayMode.StopSameLayer);

    public AnimationState? PlayQueued(string animation, QueueMode queue) => PlayQueued(animation, queue, PlayMode.StopSameLayer);

    /// <summary>As <see cref="PlayQueued"/>, cross-fading into the state over <paramref name="fadeLength"/> when it starts.</summary>
    public AnimationState? CrossFadeQueued(string animation, float fadeLength, QueueMode queue, PlayMode mode) =>
        Enqueue(animation, fadeLength, true, queue, mode);

    public AnimationState? CrossFadeQueued(string animation) =>
        CrossFadeQueued(animation, DefaultFade, QueueMode.CompleteOthers, PlayMode.StopSameLayer);

    public AnimationState? CrossFadeQueued(string animation, float fadeLength) =>
        CrossFadeQueued(animation, fadeLength, QueueMode.CompleteOthers, PlayMode.StopSameLayer);

    public AnimationState? CrossFadeQueued(string animation, float fadeLength, QueueMode queue) =>
        CrossFadeQueued(animation, fadeLength, queue, PlayMode.StopSameLayer);

    /// <summary>Stops every state (each goes back to time 0) and drops the queue.</summary>
    public void Stop()
    {
        foreach (AnimationState s in _states) s.Halt();
        _queue.Clear();
    }

    public void Stop(string name)
    {
        AnimationState? s = GetState(name);
        s?.Halt();
        _queue.RemoveAll(q => q.State == s);
    }

    public void Rewind()
    {
        foreach (AnimationState s in _states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        AnimationState? s = GetState(name);
        if (s != null) s.time = 0f;
    }

    /// <summary>Writes the playing states' values at their present times onto the hierarchy, without advancing them.</summary>
    public void Sample()
    {
        if (!IsAlive(this)) return;
        _pose.Clear();
        foreach (AnimationState s in _states)
            if (s.enabled && s.blendMode == AnimationBlendMode.Blend) _pose.Add(transform, s.clip, s.LocalTime, s.weight);
        _pose.EndLayer(1f, additive: false);
        foreach (AnimationState s in _states)
            if (s.enabled && s.blendMode == AnimationBlendMode.Additive) _pose.Add(transform, s.clip, s.LocalTime, s.weight, change: true);
        _pose.EndLayer(1f, additive: true);
        _pose.Apply();
    }

    // ---- the frame step ----

    internal override void OnLifecycleEnable()
    {
        AnimationSystem.Add(this);
        if (playAutomatically && clip != null && !isPlaying) Play(clip.name);
    }

    internal override void OnLifecycleDisable()
    {
        AnimationSystem.Remove(this);
        Stop();
    }

    internal override void OnLifecycleDestroy() => AnimationSystem.Remove(this);

    /// <summary>Advances the playing states by <paramref name="dt"/> seconds, writes the pose and calls the passed events.</summary>
    internal void Step(float dt)
    {
        StartQueued();
        _pose.Clear();
        _firing.Clear();
        bool any = false;
        foreach (AnimationState s in _states)
        {
            if (!s.enabled) continue;
            if (!IsAlive(s.clip))
            {
                s.Halt();
                continue;
            }
            if (s.SeenClipVersion != s.clip.Version)
            {
                s.SeenClipVersion = s.clip.Version;
                _pose.Forget();
            }
            any = true;
            float before = s.time;
            s.time += dt * s.speed;
            Fade(s, dt);
            CollectEvents(s, before, s.time);
            bool ended = EndsNow(s);
            if (ended) s.time = s.speed >= 0f ? s.length : 0f;
            if (s.enabled && s.blendMode == AnimationBlendMode.Additive) _additive.Add((s.clip, s.LocalTime, s.weight));
            else if (s.enabled) _pose.Add(transform, s.clip, s.LocalTime, s.weight);
            if (ended) s.Halt();
        }
        _pose.EndLayer(1f, additive: false);
        foreach (var (clip, time, weight) in _additive)
            _pose.Add(transform, clip, time, weight, change: true);
        _additive.Clear();
        _pose.EndLayer(1f, additive: true);
        if (any && !Culled()) _pose.Apply();
        foreach (var (evt, state) in _firing)
        {
            if (!IsAlive(this)) break;
            AnimationEventCalls.Fire(gameObject, evt, state, "animation '" + state.name + "'");
        }
        _firing.Clear();
    }

    private static void Fade(AnimationState s, float dt)
    {
        if (!s.Fading) return;
        float step = s.FadeSpeed * dt;
        s.weight = s.weight < s.FadeTarget ? Math.Min(s.FadeTarget, s.weight + step) : Math.Max(s.FadeTarget, s.weight - step);
        if (s.weight != s.FadeTarget) return;
        s.Fading = false;
        if (s.StopWhenFaded && s.weight <= 0f) s.Halt();
    }

    private static bool EndsNow(AnimationState s)
    {
        if (!s.enabled) return false;
        WrapMode w = s.EffectiveWrap;
        if (w == WrapMode.Loop || w == WrapMode.PingPong || w == WrapMode.ClampForever) return false;
        return s.speed >= 0f ? s.time >= s.length : s.time <= 0f;
    }

    /// <summary>Gathers the events whose times lie in the step from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void CollectEvents(AnimationState s, float from, float to)
    {
        bool start = s.JustStarted;
        s.JustStarted = false;
        _passed.Clear();
        AnimationEventSpan.Collect(s.clip, s.EffectiveWrap, from, to, start, _passed);
        foreach (AnimationEvent e in _passed) _firing.Add((e, s));
    }

    private bool Culled()
    {
        return cullingType == AnimationCullingType.BasedOnRenderers && AnimationSystem.Unseen(gameObject, _renderers);
    }

    private void StartQueued()
    {
        while (_queue.Count > 0 && !isPlaying)
        {
            var (state, fade, crossFade) = _queue[0];
            _queue.RemoveAt(0);
            if (!_states.Contains(state)) continue;
            if (crossFade) CrossFade(state.name, fade);
            else Play(state.name);
        }
    }

    private AnimationState? Enqueue(string animation, float fade, bool crossFade, QueueMode queue, PlayMode mode)
    {
        AnimationState? state = Find(animation, "queued");
        if (state == null) return null;
        if (queue == QueueMode.PlayNow || !isPlaying)
        {
            if (state.enabled) state.time = 0f;
            if (crossFade) CrossFade(animation, fade, mode);
            else Play(animation, mode);
            return state;
        }
        _queue.Add((state, fade, crossFade));
        return state;
    }

    private static void Start(AnimationState s)
    {
        if (!s.enabled) s.JustStarted = true;
        s.enabled = true;
    }

    private AnimationState? GetState(string? name)
    {
        if (name == null) return null;
        foreach (AnimationState s in _states)
            if (s.name == name) return s;
        return null;
    }

    private AnimationState? Find(string? name, string what)
    {
        AnimationState? s = GetState(name);
        if (s == null) Debug.LogWarning($"The animation state {name} could not be {what} because it couldn't be found!");
        return s;
    }
}
