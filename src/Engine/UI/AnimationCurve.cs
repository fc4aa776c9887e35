namespace Engine;

/// <summary>
/// A curve through keys (sorted by time), evaluated by cubic Hermite interpolation between neighbouring keys
/// with the first key's out-tangent and the second's in-tangent (an infinite tangent holds the first value up to
/// the second key). Before the first key and after the last, <see cref="preWrapMode"/> and
/// <see cref="postWrapMode"/> hold the end value (<see cref="WrapMode.Clamp"/> and the others), repeat the
/// keys' span (<see cref="WrapMode.Loop"/>) or run it back and forth (<see cref="WrapMode.PingPong"/>).
/// Scene data gives the keys as objects of time, value, inTangent and outTangent.
/// </summary>
[Serializable]
public class AnimationCurve
{
    private Keyframe[] _keys = Array.Empty<Keyframe>();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    [SerializeProperty]
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (value ?? Array.Empty<Keyframe>()).ToArray();
            Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));
        }
    }

    [SerializeProperty]
    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    [SerializeProperty]
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key with flat tangents; its index, or -1 when a key has that time already.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (Array.Exists(_keys, k => k.time == key.time)) return -1;
        var list = _keys.ToList();
        list.Add(key);
        list.Sort((a, b) => a.time.CompareTo(b.time));
        _keys = list.ToArray();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    /// <summary>Replaces key <paramref name="index"/>; its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if (index < 0 || index >= _keys.Length) return -1;
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= _keys.Length) return;
        var list = _keys.ToList();
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>The curve's value at <paramref name="time"/> (0 without keys).</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (_keys.Length == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[^1].time, span = end - start;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[^1].value;
        int i = 0;
        while (i < _keys.Length - 2 && time >= _keys[i + 1].time) i++;
        return Hermite(_keys[i], _keys[i + 1], time);
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop:
                return start + Mathf.Repeat(time - start, span);
            case WrapMode.PingPong:
                return start + Mathf.PingPong(time - start, span);
            default:
                return time < start ? start : start + span;
        }
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>Sets the tangents of key <paramref name="index"/> to the slope between its neighbours.</summary>
    public void SmoothTangents(int index, float weight)
    {
        if (index < 0 || index >= _keys.Length || _keys.Length < 2) return;
        Keyframe prev = _keys[Math.Max(0, index - 1)], next = _keys[Math.Min(_keys.Length - 1, index + 1)];
        float dt = next.time - prev.time;
        float slope = dt > 0f ? (next.value - prev.value) / dt : 0f;
        _keys[index].inTangent = slope;
        _keys[index].outTangent = slope;
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) => Linear(timeStart, value, timeEnd, value);

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
}
