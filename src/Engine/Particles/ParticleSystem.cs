namespace Engine;

/// <summary>
/// Emits and moves particles. While it plays, each cycle of <see cref="duration"/> seconds emits
/// <see cref="emissionRate"/> particles a second and the <see cref="ParticleBurst"/>s at their times; a looping
/// system starts the next cycle, one that does not loop stops emitting and stops playing once its last particle
/// is gone (and then does its <see cref="stopAction"/>). A particle leaves from the <see cref="shape"/> (by default
/// a narrow cone round the object's forward axis) at <see cref="startSpeed"/>, with <see cref="startSize"/>,
/// <see cref="startColor"/> and <see cref="startRotation"/>, and lives <see cref="startLifetime"/> seconds; the
/// modules change its velocity, colour, size and turn over its life, push it with noise, hand it the emitter's
/// velocity, animate its texture frames and start sub-emitters. No more than <see cref="maxParticles"/> live at
/// once: emission beyond that is dropped, or replaces the oldest in a <see cref="ringBufferMode"/>, where particles
/// outlive their lifetime. Particles in <see cref="ParticleSystemSimulationSpace.Local"/> space move with the
/// object, in <see cref="ParticleSystemSimulationSpace.World"/> space they stay where they were emitted; the
/// <see cref="scalingMode"/> says which of the object's scales applies. Systems advance once per frame on scaled
/// time, before the cameras render, unless their <see cref="cullingMode"/> pauses them while no camera drew them;
/// a <see cref="ParticleSystemRenderer"/> on the same object (added when the system wakes) draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The longest stretch a paused-and-catching-up system makes up at once when it is seen again.</summary>
    private const float MaxCatchup = 2f;

    private Particle[] _particles = new Particle[1000];
    private int _count;
    private int _maxParticles = 1000;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private bool _cycleStart;
    private System.Random _random = new(1);
    private float _playTime;
    private long _nextOrder;
    private bool _stopPending;
    private float _culledTime;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Vector3 _emitterVelocity;
    private ShapeModule _shape = new();
    private VelocityOverLifetimeModule _velocityOverLifetime = new();
    private ColorOverLifetimeModule _colorOverLifetime = new();
    private SizeOverLifetimeModule _sizeOverLifetime = new();
    private RotationOverLifetimeModule _rotationOverLifetime = new();
    private NoiseModule _noise = new();
    private InheritVelocityModule _inheritVelocity = new();
    private TextureSheetAnimationModule _textureSheetAnimation = new();
    private SubEmittersModule _subEmitters = new();
    [ThreadStatic] private static int s_subEmitDepth;

    [SerializeProperty] public float duration { get; set; } = 5f;
    [SerializeProperty] public bool loop { get; set; } = true;
    [SerializeProperty] public bool playOnAwake { get; set; } = true;
    [SerializeProperty] public float startLifetime { get; set; } = 5f;
    [SerializeProperty] public float startSpeed { get; set; } = 5f;
    [SerializeProperty] public float startSize { get; set; } = 1f;
    [SerializeProperty] public Color startColor { get; set; } = Color.white;
    [SerializeProperty] public float emissionRate { get; set; } = 10f;
    [SerializeProperty] public bool enableEmission { get; set; } = true;
    [SerializeProperty] public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
    [SerializeProperty] public float playbackSpeed { get; set; } = 1f;
    [SerializeProperty] public int randomSeed { get; set; } = 1;

    /// <summary>Each particle's turn at birth, in degrees.</summary>
    [SerializeProperty] public float startRotation { get; set; }

    [SerializeProperty] public ParticleSystemScalingMode scalingMode { get; set; } = ParticleSystemScalingMode.Local;
    [SerializeProperty] public ParticleSystemStopAction stopAction { get; set; } = ParticleSystemStopAction.None;
    [SerializeProperty] public ParticleSystemRingBufferMode ringBufferMode { get; set; } = ParticleSystemRingBufferMode.Disabled;
    [SerializeProperty] public ParticleSystemCullingMode cullingMode { get; set; } = ParticleSystemCullingMode.Automatic;

    [SerializeProperty] public ShapeModule shape { get => _shape; set => _shape = value ?? new ShapeModule(); }
    [SerializeProperty] public VelocityOverLifetimeModule velocityOverLifetime { get => _velocityOverLifetime; set => _velocityOverLifetime = value ?? new VelocityOverLifetimeModule(); }
    [SerializeProperty] public ColorOverLifetimeModule colorOverLifetime { get => _colorOverLifetime; set => _colorOverLifetime = value ?? new ColorOverLifetimeModule(); }
    [SerializeProperty] public SizeOverLifetimeModule sizeOverLifetime { get => _sizeOverLifetime; set => _sizeOverLifetime = value ?? new SizeOverLifetimeModule(); }
    [SerializeProperty] public RotationOverLifetimeModule rotationOverLifetime { get => _rotationOverLifetime; set => _rotationOverLifetime = value ?? new RotationOverLifetimeModule(); }
    [SerializeProperty] public NoiseModule noise { get => _noise; set => _noise = value ?? new NoiseModule(); }
    [SerializeProperty] public InheritVelocityModule inheritVelocity { get => _inheritVelocity; set => _inheritVelocity = value ?? new InheritVelocityModule(); }
    [SerializeProperty] public TextureSheetAnimationModule textureSheetAnimation { get => _textureSheetAnimation; set => _textureSheetAnimation = value ?? new TextureSheetAnimationModule(); }
    [SerializeProperty] public SubEmittersModule subEmitters { get => _subEmitters; set => _subEmitters = value ?? new SubEmittersModule(); }

    /// <summary>The most particles alive at once (at least 0); lowering it drops the newest beyond it.</summary>
    [SerializeProperty]
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length < _maxParticles) Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    /// <summary>The bursts of each cycle (copies).</summary>
    [SerializeProperty]
    public ParticleBurst[] bursts
    {
        get => (ParticleBurst[])_bursts.Clone();
        set => SetBursts(value);
    }

    public void SetBursts(ParticleBurst[]? value)
    {
        _bursts = (value ?? Array.Empty<ParticleBurst>()).ToArray();
        Array.Sort(_bursts, (a, b) => a.time.CompareTo(b.time));
    }

    public int GetBursts(ParticleBurst[] into)
    {
        if (into == null) return 0;
        int n = Math.Min(into.Length, _bursts.Length);
        Array.Copy(_bursts, into, n);
        return n;
    }

    public int burstCount => _bursts.Length;

    public int particleCount => _count;

    /// <summary>Seconds into the present cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, Math.Max(0f, duration));
    }

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused && _count == 0;

    /// <summary>True while it plays or has particles left.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>Starts playing from the beginning of a cycle; a paused system goes on where it was.</summary>
    public void Play() => Play(true);

    public void Play(bool withChildren)
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _cycleStart = true;
        _playTime = 0f;
        _stopPending = false;
        _hasLastPosition = false;
        _random = new System.Random(randomSeed);
    }

    /// <summary>Stops emitting; the particles alive run out, or are removed with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
        if (_playing) _stopPending = true;
        _playing = false;
        _emitting = false;
        _paused = false;
        _time = 0f;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Freezes the system and its particles until <see cref="Play"/>.</summary>
    public void Pause() => Pause(true);

    public void Pause(bool withChildren)
    {
        if (_playing || _count > 0) _paused = true;
    }

    public void Clear() => _count = 0;

    public void Clear(bool withChildren) => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne(i, count, null)) break;
    }

    /// <summary>Emits from every live particle the sub-emitter at <paramref name="index"/> of <see cref="subEmitters"/>.</summary>
    public void TriggerSubEmitter(int index)
    {
        if (index < 0 || index >= _subEmitters.emitters.Count) return;
        SubEmitter sub = _subEmitters.emitters[index];
        for (int i = 0; i < _count; i++) SubEmit(sub, _particles[i].position);
    }

    /// <summary>Puts <paramref name="particles"/> in place of the live ones (as many as <see cref="maxParticles"/> allows).</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        if (particles == null) return;
        _count = Math.Clamp(size, 0, Math.Min(particles.Length, _maxParticles));
        Array.Copy(particles, _particles, _count);
        for (int i = 0; i < _count; i++) _particles[i].order = _nextOrder++;
    }

    /// <summary>
    /// Runs the system <paramref name="t"/> seconds ahead at once (from a fresh start with <paramref name="restart"/>)
    /// and leaves it paused there.
    /// </summary>
    public void Simulate(float t) => Simulate(t, true, true, true);

    public void Simulate(float t, bool withChildren) => Simulate(t, withChildren, true, true);

    public void Simulate(float t, bool withChildren, bool restart) => Simulate(t, withChildren, restart, true);

    public void Simulate(float t, bool withChildren, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            Stop(withChildren, ParticleSystemStopBehavior.StopEmittingAndClear);
            Play(withChildren);
        }
        else if (!_playing && _count == 0)
        {
            Play(withChildren);
        }
        _paused = false;
        const float step = 1f / 30f;
        float left = Math.Max(0f, t);
        while (left > 0f)
        {
            float dt = fixedTimeStep ? Math.Min(step, left) : left;
            Step(dt);
            left -= dt;
        }
        _paused = true;
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; how many it copied.</summary>
    public int GetParticles(Particle[] into)
    {
        if (into == null) return 0;
        int n = Math.Min(into.Length, _count);
        Array.Copy(_particles, into, n);
        return n;
    }

    internal ReadOnlySpan<Particle> Live => new(_particles, 0, _count);

    internal override void OnLifecycleAwake()
    {
        if (gameObject.GetComponent<ParticleSystemRenderer>() == null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    internal override void OnLifecycleEnable()
    {
        ParticleSystems.Add(this);
        if (playOnAwake && !_playing) Play();
    }

    internal override void OnLifecycleDisable() => ParticleSystems.Remove(this);

    internal override void OnLifecycleDestroy() => ParticleSystems.Remove(this);

    /// <summary>The frame step (<paramref name="dt"/> seconds of scaled time), unless paused.</summary>
    internal void Advance(float dt)
    {
        if (_paused) return;
        dt *= playbackSpeed;
        if (IsCulled())
        {
            if (cullingMode == ParticleSystemCullingMode.PauseAndCatchup) _culledTime = Math.Min(MaxCatchup, _culledTime + dt);
            return;
        }
        if (_culledTime > 0f)
        {
            float behind = _culledTime;
            _culledTime = 0f;
            const float step = 1f / 30f;
            for (; behind > 0f; behind -= step) Step(Math.Min(step, behind));
        }
        Step(dt);
    }

    /// <summary>
    /// True when the cameras rendered since the last step without drawing this system's particles and its culling
    /// mode pauses it for that (a system with no particles is never culled: there is nothing whose visibility is
    /// known).
    /// </summary>
    private bool IsCulled()
    {
        if (_count == 0) return false;
        ParticleSystemCullingMode mode = cullingMode == ParticleSystemCullingMode.Automatic
            ? (loop ? ParticleSystemCullingMode.Pause : ParticleSystemCullingMode.AlwaysSimulate)
            : cullingMode;
        if (mode == ParticleSystemCullingMode.AlwaysSimulate) return false;
        // Visibility is known only when cameras rendered since this system last stepped.
        int rendered = RenderSystem.FramesRendered;
        bool known = rendered != _renderedAtLastStep;
        _renderedAtLastStep = rendered;
        ParticleSystemRenderer? r = Renderer;
        return known && r != null && r.enabled && !r.isVisible && RenderRegistry.EnabledCameraCount() > 0;
    }

    private ParticleSystemRenderer? _renderer;
    private int _renderedAtLastStep = -1;

    private ParticleSystemRenderer? Renderer
    {
        get
        {
            if (!IsAlive(_renderer)) _renderer = gameObject.GetComponent<ParticleSystemRenderer>();
            return _renderer;
        }
    }

    private void Step(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        Vector3 here = transform.position;
        _emitterVelocity = _hasLastPosition ? (here - _lastPosition) / dt : Vector3.zero;
        _lastPosition = here;
        _hasLastPosition = true;
        _playTime += dt;
        Age(dt);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _stopPending = true;
        }
        if (_stopPending && !_playing && _count == 0)
        {
            _stopPending = false;
            DoStopAction();
        }
    }

    private void DoStopAction()
    {
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                gameObject.SendMessage("OnParticleSystemStopped", null, SendMessageOptions.DontRequireReceiver);
                break;
        }
    }

    private void Age(float dt)
    {
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        Quaternion toWorld = transform.rotation, toLocal = Quaternion.Inverse(toWorld);
        bool velocityModule = _velocityOverLifetime.enabled;
        bool velocityInOtherSpace = velocityModule && _velocityOverLifetime.space != simulationSpace;
        bool inheritCurrent = world && _inheritVelocity.enabled && _inheritVelocity.mode == ParticleSystemInheritVelocityMode.Current;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                if (ringBufferMode == ParticleSystemRingBufferMode.PauseUntilReplaced)
                {
                    p.remainingLifetime = 0f;
                    i++;
                    continue;
                }
                if (ringBufferMode == ParticleSystemRingBufferMode.LoopUntilReplaced && p.startLifetime > 0f)
                {
                    p.remainingLifetime += p.startLifetime * MathF.Ceiling(-p.remainingLifetime / p.startLifetime + 1e-6f);
                }
                else
                {
                    Vector3 died = p.position;
                    _particles[i] = _particles[--_count];
                    SubEmitAll(ParticleSystemSubEmitterType.Death, died);
                    continue;
                }
            }
            float age = p.NormalizedAge;
            Vector3 added = Vector3.zero;
            if (velocityModule)
            {
                var v = new Vector3(
                    _velocityOverLifetime.x.Evaluate(age, p.randomValue),
                    _velocityOverLifetime.y.Evaluate(age, p.randomValue),
                    _velocityOverLifetime.z.Evaluate(age, p.randomValue));
                if (velocityInOtherSpace) v = world ? toWorld * v : toLocal * v;
                added += v;
            }
            if (_noise.enabled) added += _noise.Sample(p.position, _playTime);
            if (inheritCurrent) added += _emitterVelocity * _inheritVelocity.curve.Evaluate(age, p.randomValue);
            float speed = velocityModule ? _velocityOverLifetime.speedModifier.Evaluate(age, p.randomValue) : 1f;
            p.animatedVelocity = added;
            p.position += (p.velocity * speed + added) * dt;
            if (_rotationOverLifetime.enabled) p.angularVelocity = _rotationOverLifetime.z.Evaluate(age, p.randomValue);
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private void SubEmitAll(ParticleSystemSubEmitterType type, Vector3 position)
    {
        if (!_subEmitters.enabled) return;
        foreach (SubEmitter sub in _subEmitters.emitters)
            if (sub.type == type) SubEmit(sub, position);
    }

    /// <summary>Emits a sub-emitter's particles at a particle's position (in this system's simulation space).</summary>
    private void SubEmit(SubEmitter sub, Vector3 position)
    {
        ParticleSystem? system = sub.system;
        if (!IsAlive(system) || ReferenceEquals(system, this) || s_subEmitDepth > 4) return;
        Vector3 world = simulationSpace == ParticleSystemSimulationSpace.World ? position : SystemMatrix.MultiplyPoint3x4(position);
        s_subEmitDepth++;
        try
        {
            int n = Math.Max(1, sub.count);
            for (int k = 0; k < n; k++)
                if (!system!.EmitOne(k, n, world)) break;
        }
        finally
        {
            s_subEmitDepth--;
        }
    }

    /// <summary>
    /// The frame particles in local space live in: the object's place and turn, scaled by the whole hierarchy
    /// (<see cref="ParticleSystemScalingMode.Hierarchy"/>), by the object's own scale only
    /// (<see cref="ParticleSystemScalingMode.Local"/>), or not at all (<see cref="ParticleSystemScalingMode.Shape"/>,
    /// which scales the shape's points instead).
    /// </summary>
    internal Matrix4x4 SystemMatrix => scalingMode switch
    {
        ParticleSystemScalingMode.Hierarchy => transform.localToWorldMatrix,
        ParticleSystemScalingMode.Local => Matrix4x4.TRS(transform.position, transform.rotation, transform.localScale),
        _ => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one),
    };

    private void EmitOver(float dt)
    {
        float cycle = Math.Max(duration, 0.01f);
        float left = dt;
        while (left > 0f && _emitting)
        {
            float step = Math.Min(left, cycle - _time);
            float from = _time, to = _time + step;
            foreach (ParticleBurst b in _bursts)
                if ((b.time > from || (_cycleStart && b.time == from)) && b.time <= to) Emit(b.count);
            _cycleStart = false;
            if (enableEmission && emissionRate > 0f)
            {
                _emitCarry += emissionRate * step;
                int n = (int)(_emitCarry + 1e-4f);
                _emitCarry -= n;
                Emit(n);
            }
            _time = to;
            left -= step;
            if (_time >= cycle)
            {
                if (loop)
                {
                    _time = 0f;
                    _cycleStart = true;
                }
                else
                {
                    _time = cycle;
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>
    /// Emits one particle, the <paramref name="index"/>-th of <paramref name="count"/> emitted together, from the
    /// shape (placed at <paramref name="worldOrigin"/> instead of the object for a sub-emitter); false when there is
    /// no room and nothing to replace.
    /// </summary>
    private bool EmitOne(int index, int count, Vector3? worldOrigin)
    {
        int slot = _count;
        if (_count >= _maxParticles)
        {
            if (ringBufferMode == ParticleSystemRingBufferMode.Disabled || _count == 0) return false;
            slot = Oldest();
        }
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        Vector3 shapeScale = scalingMode == ParticleSystemScalingMode.Shape ? transform.lossyScale : Vector3.one;
        _shape.Sample(_random, _playTime, index, count, shapeScale, out Vector3 point, out Vector3 dir);
        bool pointInWorld = _shape.enabled && _shape.shapeType == ParticleSystemShapeType.MeshRenderer;
        Matrix4x4 frame = SystemMatrix;
        Quaternion turn = transform.rotation;
        Vector3 position, velocity;
        if (worldOrigin != null)
        {
            position = worldOrigin.Value + turn * point;
            velocity = turn * dir * startSpeed;
            if (!world)
            {
                position = frame.inverse.MultiplyPoint3x4(position);
                velocity = Quaternion.Inverse(turn) * velocity;
            }
        }
        else if (world)
        {
            position = pointInWorld ? point : frame.MultiplyPoint3x4(point);
            velocity = (pointInWorld ? dir : turn * dir) * startSpeed;
        }
        else
        {
            position = pointInWorld ? frame.inverse.MultiplyPoint3x4(point) : point;
            velocity = (pointInWorld ? Quaternion.Inverse(turn) * dir : dir) * startSpeed;
        }
        if (world && _inheritVelocity.enabled && _inheritVelocity.mode == ParticleSystemInheritVelocityMode.Initial)
            velocity += _emitterVelocity * _inheritVelocity.curve.Evaluate(0f, 1f);
        float random = (float)_random.NextDouble();
        _particles[slot] = new Particle
        {
            position = position,
            velocity = velocity,
            startLifetime = startLifetime,
            remainingLifetime = startLifetime,
            startSize = startSize,
            startColor = startColor,
            rotation = startRotation,
            randomValue = random,
            order = _nextOrder++,
        };
        if (slot == _count) _count++;
        SubEmitAll(ParticleSystemSubEmitterType.Birth, position);
        return true;
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _count; i++)
            if (_particles[i].order < _particles[oldest].order) oldest = i;
        return oldest;
    }
}
