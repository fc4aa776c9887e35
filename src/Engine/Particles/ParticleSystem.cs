namespace Engine;

/// <summary>
/// Emits and moves particles. While it plays, each cycle of <see cref="duration"/> seconds emits
/// <see cref="emissionRate"/> particles a second and the <see cref="ParticleBurst"/>s at their times; a looping
/// system starts the next cycle, one that does not loop stops emitting and stops playing once its last particle
/// is gone. A particle leaves the object's position in a random direction within a narrow cone around the
/// object's forward axis at <see cref="startSpeed"/>, with <see cref="startSize"/> and <see cref="startColor"/>,
/// and lives <see cref="startLifetime"/> seconds. No more than <see cref="maxParticles"/> live at once; emission
/// beyond that is dropped. Particles in <see cref="ParticleSystemSimulationSpace.Local"/> space move with the
/// object, in <see cref="ParticleSystemSimulationSpace.World"/> space they stay where they were emitted.
/// Systems advance once per frame on scaled time, before the cameras render; a <see cref="ParticleSystemRenderer"/>
/// on the same object (added when the system wakes) draws them.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float ConeAngle = 25f * Mathf.Deg2Rad;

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
        _random = new System.Random(randomSeed);
    }

    /// <summary>Stops emitting; the particles alive run out, or are removed with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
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
        for (int i = 0; i < count && _count < _maxParticles; i++) EmitOne();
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
        Step(dt * playbackSpeed);
    }

    private void Step(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        Age(dt);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.position += p.velocity * dt;
            i++;
        }
    }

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

    private void EmitOne()
    {
        float angle = (float)_random.NextDouble() * ConeAngle;
        float around = (float)_random.NextDouble() * MathF.PI * 2f;
        var dir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
        bool world = simulationSpace == ParticleSystemSimulationSpace.World;
        _particles[_count++] = new Particle
        {
            position = world ? transform.position : Vector3.zero,
            velocity = (world ? transform.rotation * dir : dir) * startSpeed,
            startLifetime = startLifetime,
            remainingLifetime = startLifetime,
            startSize = startSize,
            startColor = startColor,
        };
    }
}
