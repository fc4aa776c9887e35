namespace Engine;

/// <summary>
/// Curves over time on the values of a hierarchy (see <see cref="AnimationClipCurve"/>) and events at times, played
/// by the <see cref="Animation"/> component. Its length is the time of the last key (or the length its file gives).
/// <see cref="wrapMode"/> is what its states do at the end unless the animation gives another. Bundles carry clips
/// in the format of <see cref="AnimationClipFormat"/>.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _setLength = -1f;

    public float length => _setLength >= 0f ? _setLength : KeysLength();

    public override float averageDuration => length;

    /// <summary>True for the wrap modes that start the clip again at its end (an animator state loops by it).</summary>
    public override bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Marks a clip made for the legacy animation component; both players play any clip.</summary>
    public bool legacy { get; set; } = true;

    public bool empty => _curves.Count == 0;

    internal IReadOnlyList<AnimationClipCurve> Curves => _curves;

    /// <summary>The events, ordered by time (copies; set them with the setter or <see cref="AddEvent"/>).</summary>
    public AnimationEvent[] events
    {
        get => _events.Select(e => e.Copy()).ToArray();
        set
        {
            _events.Clear();
            foreach (AnimationEvent e in value ?? Array.Empty<AnimationEvent>())
                if (e != null) _events.Add(e.Copy());
            SortEvents();
        }
    }

    internal IReadOnlyList<AnimationEvent> EventList => _events;

    /// <summary>Gives the clip a fixed length (a negative value goes back to the time of the last key).</summary>
    public void SetLength(float seconds) => _setLength = float.IsFinite(seconds) ? seconds : -1f;

    /// <summary>
    /// Animates <paramref name="propertyName"/> of the <paramref name="type"/> component at <paramref name="relativePath"/>
    /// with <paramref name="curve"/>, replacing a curve on the same value; a null curve removes it.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        if (type == null || string.IsNullOrEmpty(propertyName))
        {
            Debug.LogError($"AnimationClip '{name}': a curve needs a component type and a value name.");
            return;
        }
        relativePath ??= "";
        _curves.RemoveAll(c => c.path == relativePath && c.type == type && c.propertyName == propertyName);
        if (curve != null) _curves.Add(new AnimationClipCurve(relativePath, type, propertyName, curve));
        Version++;
    }

    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    public void AddEvent(AnimationEvent evt)
    {
        if (evt == null) return;
        _events.Add(evt.Copy());
        SortEvents();
    }

    /// <summary>Poses <paramref name="go"/> with the clip's values at <paramref name="time"/> (clamped to the clip).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        if (!IsAlive(go)) return;
        var pose = new AnimationPose();
        pose.Add(go.transform, this, Math.Clamp(time, 0f, Math.Max(0f, length)), 1f);
        pose.Apply();
    }

    /// <summary>Bumped when the curves change, so players look their targets up again.</summary>
    internal int Version { get; private set; }

    private float KeysLength()
    {
        float end = 0f;
        foreach (AnimationClipCurve c in _curves)
            if (c.curve.length > 0) end = Math.Max(end, c.curve[c.curve.length - 1].time);
        return end;
    }

    private void SortEvents() => _events.Sort((a, b) => a.time.CompareTo(b.time));

    protected internal override Object CreateCopy()
    {
        var copy = new AnimationClip { name = name, frameRate = frameRate, wrapMode = wrapMode, legacy = legacy, _setLength = _setLength };
        foreach (AnimationClipCurve c in _curves)
            copy._curves.Add(new AnimationClipCurve(c.path, c.type, c.propertyName, new AnimationCurve(c.curve.keys)
            {
                preWrapMode = c.curve.preWrapMode,
                postWrapMode = c.curve.postWrapMode,
            }));
        foreach (AnimationEvent e in _events) copy._events.Add(e.Copy());
        return copy;
    }
}
