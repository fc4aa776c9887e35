namespace Engine;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on its object's hierarchy: every layer plays one state (two
/// during a transition), its clip sampled at the state's time; the layers are folded in order (an override layer
/// replaces what is above it by its weight, an additive one adds its clips' changes) and the pose is written once
/// per frame, after the routines and before LateUpdate, on the clock of <see cref="updateMode"/> times
/// <see cref="speed"/>.
/// <para>
/// A frame of a layer: a layer without a state enters its default state at time 0; the current state (and the one
/// a transition goes to) advance by the frame time times their speed; a transition whose time is up hands over to
/// its destination; with no transition under way the transitions out of any state and then the current state's
/// are tried in order, and the first that opens (see <see cref="AnimatorStateTransition"/>) starts at the end of
/// that frame, clearing the triggers its conditions read. A transition under way may be cut into by the
/// transitions its <see cref="AnimatorStateTransition.interruptionSource"/> names: one of the leaving state's
/// replaces the destination, one of the destination's makes the destination the leaving state.
/// </para>
/// <para>
/// <see cref="Play(int, int, float)"/> starts a state at once (no blend); the hash 0 names the layer's current
/// state (its default state before it has one), so Play(0, 0, 0) plays the first layer's state again from its
/// start. <see cref="CrossFade(string, float, int, float)"/> blends into a state over a share of the current
/// state's length, <see cref="CrossFadeInFixedTime(string, float, int, float)"/> over seconds. A missing state
/// or parameter is a logged warning and changes nothing. Disabling the animator sends its layers back to their
/// default states and its parameters to their defaults, unless <see cref="keepAnimatorStateOnDisable"/>.
/// While no renderer under it was seen in the last frame, <see cref="AnimatorCullingMode.CullUpdateTransforms"/>
/// advances the states without writing the pose and <see cref="AnimatorCullingMode.CullCompletely"/> does
/// neither. The clip events that a step of a playing state passes (on a layer with weight) are sent after the pose
/// is written, to the scripts on the animator's object, as the legacy animation sends them.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimatorLayerPlayer> _layers = new();
    private readonly Dictionary<int, double> _values = new();
    private readonly AnimationPose _pose = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<AnimationEvent> _passed = new();
    private readonly List<(AnimationEvent Event, string State)> _firing = new();
    private RuntimeAnimatorController? _controller;
    private RuntimeAnimatorController? _bound;
    private int _boundLayers = -1;
    private float _fixedLeft;

    [SerializeProperty]
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => IsAlive(_controller) ? _controller : null;
        set
        {
            _controller = value;
            Bind();
        }
    }

    /// <summary>Multiplies every state's speed (negative plays backwards).</summary>
    [SerializeProperty]
    public float speed { get; set; } = 1f;

    [SerializeProperty]
    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    [SerializeProperty]
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Keeps the states, times and parameter values while the animator is disabled.</summary>
    [SerializeProperty]
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>True once the animator has a controller to play.</summary>
    public bool isInitialized => runtimeAnimatorController != null;

    public int layerCount
    {
        get
        {
            Bind();
            return _layers.Count;
        }
    }

    public int parameterCount => runtimeAnimatorController?.parameters.Count ?? 0;

    /// <summary>The hash that names a state, a layer-qualified state ("Base.run"), a parameter or a tag: CRC-32 of the UTF-8 text.</summary>
    public static int StringToHash(string name)
    {
        name ??= "";
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = most <= 512 ? stackalloc byte[most] : new byte[most];
        bytes = bytes[..System.Text.Encoding.UTF8.GetBytes(name, bytes)];
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }

    // ---- playing states ----

    public void Play(string stateName) => Play(stateName, -1, float.NegativeInfinity);

    public void Play(string stateName, int layer) => Play(stateName, layer, float.NegativeInfinity);

    /// <summary>
    /// Plays the named state on <paramref name="layer"/> (-1: the first layer that has it) from
    /// <paramref name="normalizedTime"/> (negative infinity: from where it is when it already plays, else from 0).
    /// </summary>
    public void Play(string stateName, int layer, float normalizedTime) =>
        PlayAt(StringToHash(stateName ?? ""), stateName, layer, normalizedTime, fixedTime: false);

    public void Play(int stateNameHash) => Play(stateNameHash, -1, float.NegativeInfinity);

    public void Play(int stateNameHash, int layer) => Play(stateNameHash, layer, float.NegativeInfinity);

    public void Play(int stateNameHash, int layer, float normalizedTime) =>
        PlayAt(stateNameHash, null, layer, normalizedTime, fixedTime: false);

    /// <summary>As <see cref="Play(string, int, float)"/> with the start time in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer, float fixedTime) =>
        PlayAt(StringToHash(stateName ?? ""), stateName, layer, fixedTime, fixedTime: true);

    public void PlayInFixedTime(int stateNameHash, int layer, float fixedTime) =>
        PlayAt(stateNameHash, null, layer, fixedTime, fixedTime: true);

    public void CrossFade(string stateName, float normalizedTransitionDuration) =>
        CrossFade(stateName, normalizedTransitionDuration, -1, 0f);

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer) =>
        CrossFade(stateName, normalizedTransitionDuration, layer, 0f);

    /// <summary>
    /// Blends from what the layer plays into the named state over <paramref name="normalizedTransitionDuration"/>
    /// of the current state's length, the state starting at <paramref name="normalizedTimeOffset"/> of its own.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer, float normalizedTimeOffset) =>
        Fade(StringToHash(stateName ?? ""), stateName, normalizedTransitionDuration, layer, normalizedTimeOffset, fixedTime: false);

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer, float normalizedTimeOffset) =>
        Fade(stateNameHash, null, normalizedTransitionDuration, layer, normalizedTimeOffset, fixedTime: false);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration) =>
        CrossFadeInFixedTime(stateName, fixedTransitionDuration, -1, 0f);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer) =>
        CrossFadeInFixedTime(stateName, fixedTransitionDuration, layer, 0f);

    /// <summary>As <see cref="CrossFade(string, float, int, float)"/> with the duration and the offset in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer, float fixedTimeOffset) =>
        Fade(StringToHash(stateName ?? ""), stateName, fixedTransitionDuration, layer, fixedTimeOffset, fixedTime: true);

    public void CrossFadeInFixedTime(int stateNameHash, float fixedTransitionDuration, int layer, float fixedTimeOffset) =>
        Fade(stateNameHash, null, fixedTransitionDuration, layer, fixedTimeOffset, fixedTime: true);

    public bool HasState(int layerIndex, int stateID)
    {
        Bind();
        return layerIndex >= 0 && layerIndex < _layers.Count && _layers[layerIndex].Layer.FindState(stateID) != null;
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition == true;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        AnimatorLayerPlayer? l = Layer(layerIndex);
        return l == null ? default : Info(l, l.Current, l.CurrentTime);
    }

    /// <summary>The state a transition under way goes to (all zero when none is under way).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        AnimatorLayerPlayer? l = Layer(layerIndex);
        return l == null || !l.InTransition ? default : Info(l, l.Next, l.NextTime);
    }

    /// <summary>Sends every layer back to its default state and every parameter to its default.</summary>
    public void Rebind()
    {
        _bound = null;
        Bind();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        if (!IsAlive(this)) return;
        Advance(deltaTime);
        WritePose();
        FireEvents();
    }

    // ---- layers ----

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.name ?? "";

    /// <summary>The index of the named layer, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        Bind();
        return _layers.FindIndex(l => l.Layer.name == layerName);
    }

    /// <summary>The layer's weight; the first layer always has full weight.</summary>
    public float GetLayerWeight(int layerIndex) => layerIndex == 0 && _layers.Count > 0 ? 1f : Layer(layerIndex)?.Weight ?? 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        AnimatorLayerPlayer? l = Layer(layerIndex);
        if (l == null)
        {
            Debug.LogWarning($"Animator '{NameForLog}': there is no layer {layerIndex}.");
            return;
        }
        l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    // ---- parameters ----

    public AnimatorControllerParameter? GetParameter(int index)
    {
        RuntimeAnimatorController? c = runtimeAnimatorController;
        return c != null && index >= 0 && index < c.parameters.Count ? c.parameters[index] : null;
    }

    public void SetFloat(string name, float value) => SetValue(StringToHash(name ?? ""), name, value, AnimatorControllerParameterType.Float);
    public void SetFloat(int id, float value) => SetValue(id, null, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => (float)GetValue(StringToHash(name ?? ""), name, AnimatorControllerParameterType.Float);
    public float GetFloat(int id) => (float)GetValue(id, null, AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => SetValue(StringToHash(name ?? ""), name, value, AnimatorControllerParameterType.Int);
    public void SetInteger(int id, int value) => SetValue(id, null, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => (int)GetValue(StringToHash(name ?? ""), name, AnimatorControllerParameterType.Int);
    public int GetInteger(int id) => (int)GetValue(id, null, AnimatorControllerParameterType.Int);

    public void SetBool(string name, bool value) => SetValue(StringToHash(name ?? ""), name, value ? 1 : 0, AnimatorControllerParameterType.Bool);
    public void SetBool(int id, bool value) => SetValue(id, null, value ? 1 : 0, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => GetValue(StringToHash(name ?? ""), name, AnimatorControllerParameterType.Bool) != 0;
    public bool GetBool(int id) => GetValue(id, null, AnimatorControllerParameterType.Bool) != 0;

    /// <summary>Sets a trigger: it stays set until a transition that reads it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetValue(StringToHash(name ?? ""), name, 1, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => SetValue(id, null, 1, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(StringToHash(name ?? ""), name, 0, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => SetValue(id, null, 0, AnimatorControllerParameterType.Trigger);

    // ---- the frame step ----

    internal override void OnLifecycleEnable()
    {
        AnimationSystem.Add(this);
        Bind();
    }

    internal override void OnLifecycleDisable()
    {
        AnimationSystem.Remove(this);
        _fixedLeft = 0f;
        if (!keepAnimatorStateOnDisable) Rebind();
    }

    internal override void OnLifecycleDestroy() => AnimationSystem.Remove(this);

    /// <summary>One frame on the update mode's clock, honouring the culling mode.</summary>
    internal void StepFrame()
    {
        bool unseen = cullingMode != AnimatorCullingMode.AlwaysAnimate && AnimationSystem.Unseen(gameObject, _renderers);
        if (unseen && cullingMode == AnimatorCullingMode.CullCompletely) return;
        switch (updateMode)
        {
            case AnimatorUpdateMode.UnscaledTime:
                Advance(Time.unscaledDeltaTime);
                break;
            case AnimatorUpdateMode.AnimatePhysics:
                float step = Time.fixedDeltaTime;
                if (step <= 0f) break;
                _fixedLeft += Time.deltaTime;
                for (int n = 0; _fixedLeft >= step && n < 100; n++)
                {
                    _fixedLeft -= step;
                    Advance(step);
                }
                if (_fixedLeft > step) _fixedLeft = 0f;
                break;
            default:
                Advance(Time.deltaTime);
                break;
        }
        if (!unseen) WritePose();
        FireEvents();
    }

    private void Advance(float dt)
    {
        Bind();
        if (_bound == null || !float.IsFinite(dt)) return;
        float d = dt * speed;
        foreach (AnimatorLayerPlayer l in _layers)
            AdvanceLayer(l, d);
    }

    private void AdvanceLayer(AnimatorLayerPlayer l, float d)
    {
        if (l.Current == null)
        {
            l.StartState(l.Layer.defaultState ?? (l.Layer.states.Count > 0 ? l.Layer.states[0] : null), 0f);
            if (l.Current == null) return;
        }
        bool weighted = l == _layers[0] || l.Weight > 0f;
        float before = l.CurrentTime;
        float from = AnimatorLayerPlayer.Normalized(l.Current, l.CurrentTime);
        l.CurrentTime += d * StateSpeed(l.Current);
        float to = AnimatorLayerPlayer.Normalized(l.Current, l.CurrentTime);
        if (weighted) CollectEvents(l.Current, before, l.CurrentTime, l.CurrentFresh);
        l.CurrentFresh = false;
        if (!l.InTransition)
        {
            TryTransitions(l, from, to);
            return;
        }
        float nextBefore = l.NextTime;
        float nextFrom = AnimatorLayerPlayer.Normalized(l.Next, l.NextTime);
        l.NextTime += d * StateSpeed(l.Next);
        float nextTo = AnimatorLayerPlayer.Normalized(l.Next, l.NextTime);
        if (weighted) CollectEvents(l.Next, nextBefore, l.NextTime, l.NextFresh);
        l.NextFresh = false;
        l.TransitionElapsed += Math.Abs(d);
        if (l.Transition != null && TryInterrupt(l, from, to, nextFrom, nextTo)) return;
        if (l.TransitionElapsed < l.TransitionDuration) return;
        l.FinishTransition();
        TryTransitions(l, nextFrom, nextTo);
    }

    private void TryTransitions(AnimatorLayerPlayer l, float from, float to)
    {
        AnimatorState current = l.Current!;
        foreach (AnimatorStateTransition t in l.Layer.anyStateTransitions)
        {
            if (t.destinationState == current && !t.canTransitionToSelf) continue;
            if (Opens(t, current, from, to))
            {
                Take(l, t);
                return;
            }
        }
        foreach (AnimatorStateTransition t in current.transitions)
        {
            if (Opens(t, current, from, to))
            {
                Take(l, t);
                return;
            }
        }
    }

    private bool TryInterrupt(AnimatorLayerPlayer l, float from, float to, float nextFrom, float nextTo)
    {
        TransitionInterruptionSource source = l.Transition!.interruptionSource;
        bool sourceFirst = source is TransitionInterruptionSource.Source or TransitionInterruptionSource.SourceThenDestination;
        bool useSource = source != TransitionInterruptionSource.None && source != TransitionInterruptionSource.Destination;
        bool useDestination = source != TransitionInterruptionSource.None && source != TransitionInterruptionSource.Source;
        for (int pass = 0; pass < 2; pass++)
        {
            bool fromSource = (pass == 0) == sourceFirst;
            if (fromSource && useSource)
            {
                foreach (AnimatorStateTransition t in l.Current!.transitions)
                {
                    if (t == l.Transition || !Opens(t, l.Current, from, to)) continue;
                    Take(l, t);
                    return true;
                }
            }
            else if (!fromSource && useDestination && l.Next != null)
            {
                foreach (AnimatorStateTransition t in l.Next.transitions)
                {
                    if (!Opens(t, l.Next, nextFrom, nextTo)) continue;
                    l.FinishTransition();
                    Take(l, t);
                    return true;
                }
            }
        }
        return false;
    }

    private bool Opens(AnimatorStateTransition t, AnimatorState state, float from, float to)
    {
        if (t.destinationState == null) return false;
        if (t.hasExitTime)
        {
            float e = t.exitTime;
            if (AnimatorLayerPlayer.Loops(state) && e < 1f)
            {
                float k = MathF.Floor(to - e);
                if (!(to > from && k + e > from)) return false;
            }
            else if (to < e)
            {
                return false;
            }
        }
        else if (t.conditions.Count == 0)
        {
            return false;
        }
        foreach (AnimatorCondition c in t.conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        AnimatorControllerParameter? p = Parameter(c.parameterHash);
        if (p == null) return false;
        double v = Value(p);
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    private void Take(AnimatorLayerPlayer l, AnimatorStateTransition t)
    {
        foreach (AnimatorCondition c in t.conditions)
        {
            AnimatorControllerParameter? p = Parameter(c.parameterHash);
            if (p?.type == AnimatorControllerParameterType.Trigger) _values[p.nameHash] = 0;
        }
        AnimatorState dest = t.destinationState!;
        float duration = t.hasFixedDuration ? t.duration : t.duration * AnimatorLayerPlayer.Length(l.Current);
        float offset = t.offset * AnimatorLayerPlayer.Length(dest);
        if (duration <= 0f)
        {
            l.StartState(dest, offset);
            return;
        }
        l.StartTransition(dest, offset, t, duration);
    }

    private void WritePose()
    {
        if (_bound == null) return;
        _pose.Clear();
        for (int i = 0; i < _layers.Count; i++)
        {
            AnimatorLayerPlayer l = _layers[i];
            bool additive = i > 0 && l.Layer.blendingMode == AnimatorLayerBlendingMode.Additive;
            float next = l.NextWeight;
            if (l.Current?.motion is AnimationClip c && IsAlive(c))
                _pose.Add(transform, c, AnimatorLayerPlayer.LocalTime(l.Current, l.CurrentTime), 1f - next, additive);
            if (l.InTransition && l.Next?.motion is AnimationClip n && IsAlive(n))
                _pose.Add(transform, n, AnimatorLayerPlayer.LocalTime(l.Next, l.NextTime), next, additive);
            _pose.EndLayer(i == 0 ? 1f : l.Weight, additive);
        }
        _pose.Apply();
    }

    private void CollectEvents(AnimatorState? s, float from, float to, bool fresh)
    {
        if (s?.motion is not AnimationClip clip || !IsAlive(clip) || clip.EventList.Count == 0) return;
        _passed.Clear();
        AnimationEventSpan.Collect(clip, clip.wrapMode, from, to, fresh, _passed);
        foreach (AnimationEvent e in _passed) _firing.Add((e, s.name));
    }

    private void FireEvents()
    {
        for (int i = 0; i < _firing.Count && IsAlive(this); i++)
            AnimationEventCalls.Fire(gameObject, _firing[i].Event, null, "animator state '" + _firing[i].State + "'");
        _firing.Clear();
    }

    // ---- helpers ----

    private string NameForLog => IsAlive(this) && gameObject != null ? gameObject.name : "";

    private void PlayAt(int hash, string? name, int layer, float time, bool fixedTime)
    {
        if (!FindState(hash, name, layer, "played", out AnimatorLayerPlayer? l, out AnimatorState? state)) return;
        float seconds = float.IsNegativeInfinity(time)
            ? (l!.Current == state ? l.CurrentTime : 0f)
            : fixedTime ? time : time * AnimatorLayerPlayer.Length(state);
        l!.StartState(state, float.IsFinite(seconds) ? seconds : 0f);
    }

    private void Fade(int hash, string? name, float duration, int layer, float offset, bool fixedTime)
    {
        if (!FindState(hash, name, layer, "cross-faded", out AnimatorLayerPlayer? l, out AnimatorState? state)) return;
        if (l!.InTransition && l.NextWeight >= 0.5f) l.FinishTransition();
        else l.EndTransition();
        float seconds = fixedTime ? duration : duration * AnimatorLayerPlayer.Length(l.Current);
        float start = fixedTime ? offset : offset * AnimatorLayerPlayer.Length(state);
        if (!float.IsFinite(start)) start = 0f;
        if (l.Current == null || !(seconds > 0f))
        {
            l.StartState(state, start);
            return;
        }
        l.StartTransition(state!, start, null, seconds);
    }

    /// <summary>The layer and state a hash names (0: the layer's current or default state); false with a warning.</summary>
    private bool FindState(int hash, string? name, int layer, string what, out AnimatorLayerPlayer? player, out AnimatorState? state)
    {
        Bind();
        player = null;
        state = null;
        if (_bound == null)
        {
            Debug.LogWarning($"Animator '{NameForLog}' has no controller: no state can be {what}.");
            return false;
        }
        for (int i = 0; i < _layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            AnimatorLayerPlayer l = _layers[i];
            AnimatorState? s = hash == 0
                ? l.Current ?? l.Layer.defaultState ?? (l.Layer.states.Count > 0 ? l.Layer.states[0] : null)
                : l.Layer.FindState(hash) ?? l.Layer.states.Find(x => StringToHash(l.Layer.name + "." + x.name) == hash);
            if (s == null) continue;
            player = l;
            state = s;
            return true;
        }
        Debug.LogWarning($"Animator '{NameForLog}': the state {(name ?? hash.ToString())} could not be {what}"
            + (layer >= 0 ? $" on layer {layer}" : "") + " because it couldn't be found.");
        return false;
    }

    private AnimatorLayerPlayer? Layer(int index)
    {
        Bind();
        return index >= 0 && index < _layers.Count ? _layers[index] : null;
    }

    private AnimatorStateInfo Info(AnimatorLayerPlayer l, AnimatorState? s, float seconds)
    {
        if (s == null) return default;
        return new AnimatorStateInfo
        {
            shortNameHash = s.nameHash,
            fullPathHash = StringToHash(l.Layer.name + "." + s.name),
            tagHash = StringToHash(s.tag),
            normalizedTime = AnimatorLayerPlayer.Normalized(s, seconds),
            length = AnimatorLayerPlayer.Length(s),
            speed = s.speed,
            speedMultiplier = s.speedParameterActive ? (float)ValueOr(s.SpeedParameterHash, 1) : 1f,
            loop = AnimatorLayerPlayer.Loops(s),
        };
    }

    private float StateSpeed(AnimatorState? s) =>
        s == null ? 0f : s.speed * (s.speedParameterActive ? (float)ValueOr(s.SpeedParameterHash, 1) : 1f);

    private double ValueOr(int parameterHash, double fallback)
    {
        AnimatorControllerParameter? p = Parameter(parameterHash);
        return p == null ? fallback : Value(p);
    }

    private AnimatorControllerParameter? Parameter(int hash)
    {
        RuntimeAnimatorController? c = runtimeAnimatorController;
        if (c == null) return null;
        foreach (AnimatorControllerParameter p in c.parameters)
            if (p.nameHash == hash) return p;
        return null;
    }

    private double Value(AnimatorControllerParameter p)
    {
        if (_values.TryGetValue(p.nameHash, out double v)) return v;
        return p.type switch
        {
            AnimatorControllerParameterType.Float => p.defaultFloat,
            AnimatorControllerParameterType.Int => p.defaultInt,
            AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
            _ => 0,
        };
    }

    private double GetValue(int hash, string? name, AnimatorControllerParameterType type)
    {
        AnimatorControllerParameter? p = Checked(hash, name, type);
        return p == null ? 0 : Value(p);
    }

    private void SetValue(int hash, string? name, double value, AnimatorControllerParameterType type)
    {
        AnimatorControllerParameter? p = Checked(hash, name, type);
        if (p != null) _values[hash] = value;
    }

    private AnimatorControllerParameter? Checked(int hash, string? name, AnimatorControllerParameterType type)
    {
        AnimatorControllerParameter? p = Parameter(hash);
        string shown = name ?? hash.ToString();
        if (p == null)
        {
            Debug.LogWarning($"Animator '{NameForLog}': the parameter '{shown}' does not exist.");
            return null;
        }
        if (p.type != type)
        {
            Debug.LogWarning($"Animator '{NameForLog}': the parameter '{shown}' is a {p.type}, not a {type}.");
            return null;
        }
        return p;
    }

    /// <summary>Takes up the controller: one player per layer, every value at its default (again when the controller or its layers changed).</summary>
    private void Bind()
    {
        RuntimeAnimatorController? c = runtimeAnimatorController;
        if (c == _bound && (c == null || c.layers.Count == _boundLayers)) return;
        _bound = c;
        _boundLayers = c?.layers.Count ?? -1;
        _layers.Clear();
        _values.Clear();
        _pose.Forget();
        if (c == null) return;
        foreach (AnimatorControllerLayer layer in c.layers)
            _layers.Add(new AnimatorLayerPlayer(layer));
    }
}
