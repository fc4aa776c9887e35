namespace Engine;

/// <summary>
/// The handle of one running tween. The library advances every live tween once a frame (see <see cref="Tweens"/>);
/// the handle controls it: play, pause, direction, completion, kill, restart, ease, delay, loops and callbacks.
/// <para>
/// Time model: after its delay the tween runs through its loops, each of <see cref="Duration"/> seconds. It takes
/// its start value when it first leaves the delay (or is completed or restarted before that). Reaching the end of
/// its last loop completes it (OnUpdate, then OnComplete, then, with auto-kill, the kill); playing backward to the
/// very start pauses it there. A killed tween does nothing any more and lets go of its callbacks, its target and
/// its value accessors, so whatever they hold can be collected.
/// </para>
/// <para>
/// The setters and controls return the handle for chaining. Callbacks that throw are logged; a callback may kill
/// its own tween or start others, the update stops cleanly. A tween whose target is an engine object that has been
/// destroyed is killed (without completing) at its next update, and one whose getter or setter fails is logged and
/// killed.
/// </para>
/// </summary>
public abstract class Tweener
{
    /// <summary>Slack for float step sums (30 steps of 1/30 s must end a 1 s tween on the 30th step).</summary>
    private const double EndTolerance = 1e-5;

    private double _position;
    private double _delayLeft;
    private int _loop;
    private bool _playing = true;
    private bool _started;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onKill;

    private protected Tweener(float duration)
    {
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Ease = Tweens.DefaultEase;
        AutoKill = Tweens.DefaultAutoKill;
    }

    /// <summary>The object the tween works on, as set by <see cref="SetTarget"/> (null once killed).</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween is alive, not paused and not complete.</summary>
    public bool IsPlaying => IsActive && _playing && !IsComplete;

    /// <summary>True once the tween has reached the end of its last loop (until it is restarted or played back).</summary>
    public bool IsComplete { get; private set; }

    public bool IsBackwards { get; private set; }

    /// <summary>Seconds played, over all loops, without the delay.</summary>
    public float Elapsed => (float)(_loop * (double)Duration + _position);

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>The number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool AutoKill { get; private set; }

    /// <summary>True when the tween runs on the unscaled frame time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops => IsComplete ? _loop + 1 : _loop;

    // ---- controls ----

    /// <summary>Plays (resumes) the tween in its present direction.</summary>
    public Tweener Play()
    {
        if (IsActive) _playing = true;
        return this;
    }

    public Tweener PlayForward()
    {
        if (!IsActive) return this;
        IsBackwards = false;
        _playing = true;
        return this;
    }

    /// <summary>Plays the tween toward its start; a complete tween plays back from its end.</summary>
    public Tweener PlayBackwards()
    {
        if (!IsActive) return this;
        IsComplete = false;
        IsBackwards = true;
        _playing = true;
        return this;
    }

    public Tweener Pause()
    {
        if (IsActive) _playing = false;
        return this;
    }

    /// <summary>
    /// Sends the tween to the end of its last loop (an endless tween to the end of its present loop) and completes
    /// it, with its OnUpdate and OnComplete callbacks; with auto-kill it is then killed.
    /// </summary>
    public Tweener Complete()
    {
        if (!IsActive || IsComplete) return this;
        if (!EnsureStarted()) return this;
        _delayLeft = 0;
        IsBackwards = false;
        if (Loops > 0) _loop = Loops - 1;
        _position = Duration;
        if (!Render()) return this;
        Fire(_onUpdate);
        if (IsActive) Finish();
        return this;
    }

    /// <summary>
    /// Kills the tween, completing it first when <paramref name="complete"/> is true. OnKill runs once; afterwards
    /// the tween holds no callbacks and no target.
    /// </summary>
    public Tweener Kill(bool complete = false)
    {
        if (!IsActive) return this;
        if (complete)
        {
            Complete();
            if (!IsActive) return this;
        }
        Action? onKill = _onKill;
        Drop();
        Tweens.Forget(this);
        Fire(onKill);
        return this;
    }

    /// <summary>
    /// Plays the tween again from its start value (taken when it first started) with its loops reset.
    /// <paramref name="includeDelay"/> says whether the delay is waited again; a <paramref name="changeDelayTo"/>
    /// of 0 or more replaces the delay.
    /// </summary>
    public Tweener Restart(bool includeDelay = true, float changeDelayTo = -1f)
    {
        if (!IsActive) return this;
        if (changeDelayTo >= 0f) Delay = changeDelayTo;
        _delayLeft = includeDelay ? Delay : 0;
        _loop = 0;
        _position = 0;
        IsComplete = false;
        IsBackwards = false;
        _playing = true;
        if (_started) Render();
        return this;
    }

    // ---- settings ----

    public Tweener SetAutoKill(bool autoKill = true)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Sets the ease; <see cref="Ease.Unset"/> gives the library default.</summary>
    public Tweener SetEase(Ease ease)
    {
        Ease = ease == Ease.Unset ? Tweens.DefaultEase : ease;
        return this;
    }

    /// <summary>Seconds to wait before the tween starts (negative counts as 0); after the start it applies to restarts.</summary>
    public Tweener SetDelay(float delay)
    {
        Delay = delay > 0f && float.IsFinite(delay) ? delay : 0f;
        if (!_started) _delayLeft = Delay;
        return this;
    }

    /// <summary>Sets the number of loops (-1 or any negative: for ever; 0 counts as 1) and how they follow each other.</summary>
    public Tweener SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>With true the tween runs on the unscaled frame time (it keeps going while the time scale is 0).</summary>
    public Tweener SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Sets the object <see cref="Tweens.Kill(object, bool)"/> finds the tween by.</summary>
    public Tweener SetTarget(object? target)
    {
        if (IsActive) Target = target;
        return this;
    }

    /// <summary>Sets the callback run when the tween completes, replacing the previous one.</summary>
    public Tweener OnComplete(Action? callback)
    {
        if (IsActive) _onComplete = callback;
        return this;
    }

    /// <summary>Sets the callback run after every update of the value, replacing the previous one.</summary>
    public Tweener OnUpdate(Action? callback)
    {
        if (IsActive) _onUpdate = callback;
        return this;
    }

    /// <summary>Sets the callback run when the tween is killed, replacing the previous one.</summary>
    public Tweener OnKill(Action? callback)
    {
        if (IsActive) _onKill = callback;
        return this;
    }

    // ---- the value, for the typed tweens ----

    /// <summary>Takes the start value; runs once, when the tween first starts.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of loop offset <paramref name="loopOffset"/>.</summary>
    private protected abstract void ApplyValue(float eased, int loopOffset);

    /// <summary>Lets go of the value accessors once the tween is killed.</summary>
    private protected abstract void ReleaseValues();

    /// <summary>True when the present loop runs from end to start (the odd loops of a yo-yo).</summary>
    private protected bool LoopIsReversed => LoopType == LoopType.Yoyo && (_loop & 1) == 1;

    // ---- frame update ----

    /// <summary>Advances the tween by <paramref name="deltaTime"/> seconds (run by the library once a frame).</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsActive) return;
        if (Target is Object engineObject && engineObject == null)
        {
            Kill();
            return;
        }
        if (!_playing || IsComplete || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        double step = deltaTime;
        if (!IsBackwards && _delayLeft > 0)
        {
            if (step < _delayLeft)
            {
                _delayLeft -= step;
                return;
            }
            step -= _delayLeft;
            _delayLeft = 0;
        }
        if (!EnsureStarted()) return;
        bool finished = IsBackwards ? StepBackward(step) : StepForward(step);
        if (!Render()) return;
        Fire(_onUpdate);
        if (finished && IsActive) Finish();
    }

    /// <summary>Drops everything without callbacks (the library's reset).</summary>
    internal void Discard() => Drop();

    private bool StepForward(double step)
    {
        _position += step;
        if (Duration <= 0f)
        {
            _position = 0;
            if (Loops < 0) return false;
            _loop = Loops - 1;
            return true;
        }
        while (_position >= Duration - EndTolerance)
        {
            if (Loops > 0 && _loop >= Loops - 1)
            {
                _position = Duration;
                return true;
            }
            _loop++;
            _position = Math.Max(0, _position - Duration);
        }
        return false;
    }

    private bool StepBackward(double step)
    {
        _position -= step;
        while (_position <= EndTolerance)
        {
            if (_loop == 0 || Duration <= 0f)
            {
                _loop = 0;
                _position = 0;
                _playing = false;
                return false;
            }
            _loop--;
            _position += Duration;
        }
        return false;
    }

    private void Finish()
    {
        IsComplete = true;
        Fire(_onComplete);
        // The callback may have killed, restarted or reversed the tween.
        if (IsActive && IsComplete && AutoKill) Kill();
    }

    private bool EnsureStarted()
    {
        if (_started) return true;
        _started = true;
        try
        {
            Startup();
        }
        catch (Exception e)
        {
            Debug.LogError("Tween could not read its start value: " + e.Message);
            Kill();
            return false;
        }
        return IsActive;
    }

    private bool Render()
    {
        double progress = Duration > 0f ? _position / Duration : 1.0;
        if (progress > 1.0) progress = 1.0;
        if (LoopIsReversed) progress = 1.0 - progress;
        float eased = EaseFunctions.Evaluate(Ease, (float)progress);
        try
        {
            ApplyValue(eased, LoopType == LoopType.Incremental ? _loop : 0);
        }
        catch (Exception e)
        {
            Debug.LogError("Tween could not set its value: " + e.Message);
            Kill();
            return false;
        }
        return IsActive;
    }

    private void Drop()
    {
        IsActive = false;
        _playing = false;
        _onComplete = null;
        _onUpdate = null;
        _onKill = null;
        Target = null;
        ReleaseValues();
    }

    private static void Fire(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
