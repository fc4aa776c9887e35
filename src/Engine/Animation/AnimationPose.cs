namespace Engine;

/// <summary>
/// Gathers the weighted values that the playing states give one hierarchy in a frame and writes them. Values come
/// in layers: within a layer a value whose weights add up to 1 or more takes their weighted mean, one with less
/// keeps the rest of the value below it (a state fading in over an unanimated pose); an override layer then
/// replaces what is below by its weight, an additive layer adds its clips' changes from their first frame (times
/// its weight). What no layer wrote below is the value as it stands. Rotation parts are written together,
/// normalised, per transform. The curve-to-target lookups are kept, so a steady animation allocates nothing per
/// frame.
/// </summary>
internal sealed class AnimationPose
{
    private readonly Dictionary<AnimationClipCurve, AnimationTarget?> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationTarget> _slotTargets = new();
    private readonly List<float> _sums = new();
    private readonly List<float> _weights = new();
    private readonly List<float> _values = new();
    private readonly List<bool> _written = new();
    private bool _pending;
    private readonly Dictionary<Transform, Quaternion> _rotations = new();
    private readonly List<Transform> _rotated = new();

    public void Clear()
    {
        for (int i = 0; i < _sums.Count; i++)
        {
            _sums[i] = 0f;
            _weights[i] = 0f;
            _written[i] = false;
        }
        _pending = false;
    }

    /// <summary>Drops the kept lookups (after the hierarchy or the clips changed).</summary>
    public void Forget()
    {
        _targets.Clear();
        _slotIndex.Clear();
        _slotTargets.Clear();
        _sums.Clear();
        _weights.Clear();
        _values.Clear();
        _written.Clear();
        _pending = false;
    }

    /// <summary>
    /// Adds every curve of <paramref name="clip"/> at <paramref name="time"/> with <paramref name="weight"/> to the
    /// layer being gathered; <paramref name="change"/> adds the change from the clip's first frame instead (for an
    /// additive layer).
    /// </summary>
    public void Add(Transform root, AnimationClip clip, float time, float weight, bool change = false)
    {
        if (weight <= 0f) return;
        _pending = true;
        foreach (AnimationClipCurve curve in clip.Curves)
        {
            if (!_targets.TryGetValue(curve, out AnimationTarget? target) || (target != null && !target.IsAlive))
            {
                target = AnimationTarget.Resolve(root, curve);
                _targets[curve] = target;
            }
            if (target == null) continue;
            if (!_slotIndex.TryGetValue(target.Key, out int slot))
            {
                slot = _slotTargets.Count;
                _slotIndex[target.Key] = slot;
                _slotTargets.Add(target);
                _sums.Add(0f);
                _weights.Add(0f);
                _values.Add(0f);
                _written.Add(false);
            }
            else if (!_slotTargets[slot].IsAlive)
            {
                _slotTargets[slot] = target;
            }
            float v = curve.curve.Evaluate(time);
            if (change && curve.curve.length > 0) v -= curve.curve.Evaluate(curve.curve[0].time);
            _sums[slot] += v * weight;
            _weights[slot] += weight;
        }
    }

    /// <summary>Folds the layer gathered since the last fold onto the values below it.</summary>
    public void EndLayer(float layerWeight, bool additive)
    {
        if (!_pending) return;
        _pending = false;
        for (int i = 0; i < _slotTargets.Count; i++)
        {
            float w = _weights[i];
            if (w <= 0f) continue;
            float s = _sums[i];
            _sums[i] = 0f;
            _weights[i] = 0f;
            AnimationTarget target = _slotTargets[i];
            if (!target.IsAlive || layerWeight <= 0f) continue;
            float below = _written[i] ? _values[i] : target.Read();
            if (additive)
            {
                _values[i] = below + layerWeight * (w > 1f ? s / w : s);
            }
            else
            {
                float layer = w >= 1f ? s / w : s + (1f - w) * below;
                _values[i] = below + (layer - below) * Math.Min(layerWeight, 1f);
            }
            _written[i] = true;
        }
    }

    /// <summary>Writes the gathered values onto their targets (folding a layer still open as a full override).</summary>
    public void Apply()
    {
        EndLayer(1f, additive: false);
        _rotated.Clear();
        for (int i = 0; i < _slotTargets.Count; i++)
        {
            if (!_written[i]) continue;
            AnimationTarget target = _slotTargets[i];
            if (!target.IsAlive) continue;
            float value = _values[i];
            if (target.Kind == AnimationTargetKind.Rotation)
            {
                var t = (Transform)target.Component;
                if (!_rotations.TryGetValue(t, out Quaternion q))
                {
                    q = t.localRotation;
                    _rotated.Add(t);
                }
                target.Write(value, ref q);
                _rotations[t] = q;
            }
            else
            {
                Quaternion unused = default;
                target.Write(value, ref unused);
            }
        }
        foreach (Transform t in _rotated)
        {
            if (Object.IsAlive(t)) t.localRotation = _rotations[t];
            _rotations.Remove(t);
        }
        _rotated.Clear();
    }
}
