using Engine;

namespace Client;

/// <summary>
/// The flash and fade of the model effects, as one per-frame scheduler timer at a time. The colour is written
/// through a callback; each step advances by the scaled frame time. A flash ramps from the rest colour toward the
/// flash colour over the restore time and then drops back to rest at once; a fade starts from the rest colour
/// (alpha 1) and moves the alpha linearly to its target, which it then holds. The alpha is not clamped.
/// </summary>
internal sealed class ColorEffectTimer
{
    public static readonly Color OrigColor = new(0f, 0f, 0f, 1f);
    public static readonly Color FlashColor = new(0.4f, 0.4f, 0.4f, 1f);
    public const float RestoreTime = 0.15f;

    private readonly Action<Color> _write;
    private int _timerKey;
    private float _runTime;

    public ColorEffectTimer(Action<Color> write) => _write = write;

    /// <summary>The running timer's key; 0 when idle.</summary>
    public int TimerKey => _timerKey;

    public float RunTime => _runTime;

    public void Flash()
    {
        Stop();
        _write(OrigColor);
        _runTime = 0f;
        Start(FlashStep);
    }

    public void Fade(float alpha, float time)
    {
        Stop();
        _write(OrigColor);
        _runTime = 0f;
        Start(_ => FadeStep(alpha, time));
    }

    /// <summary>Ends a running flash or fade and writes the rest colour with the given alpha.</summary>
    public void SetAlpha(float value)
    {
        Stop();
        _write(new Color(OrigColor.r, OrigColor.g, OrigColor.b, value));
    }

    /// <summary>Ends a running flash or fade and writes the rest colour.</summary>
    public void Clear()
    {
        Stop();
        _write(OrigColor);
    }

    /// <summary>Removes the running timer, if any.</summary>
    public void Stop()
    {
        if (_timerKey != 0)
        {
            LuaLooper? looper = LuaLooper.GetInstance();
            if (looper != null)
                looper.UnSchedule(_timerKey);
        }
        _timerKey = 0;
    }

    private void Start(Action<float> step)
    {
        LuaLooper? looper = LuaLooper.GetInstance();
        if (looper != null)
            _timerKey = looper.Schedule(step, 0f, -1, 0f, false);
    }

    private void FlashStep(float _)
    {
        _runTime += Time.deltaTime;
        float t = _runTime / RestoreTime;
        if (t < 1f)
        {
            _write(OrigColor + (FlashColor - OrigColor) * t);
            return;
        }
        _write(OrigColor);
        Stop();
    }

    private void FadeStep(float alpha, float time)
    {
        _runTime += Time.deltaTime;
        float c = time > 0f ? _runTime / time : 1f;
        if (c < 1f)
        {
            _write(new Color(OrigColor.r, OrigColor.g, OrigColor.b, OrigColor.a + (alpha - OrigColor.a) * c));
            return;
        }
        _write(new Color(OrigColor.r, OrigColor.g, OrigColor.b, alpha));
        Stop();
    }
}
