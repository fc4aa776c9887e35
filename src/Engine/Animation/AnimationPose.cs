namespace Engine;

/// <summary>
/// Gathers the weighted values that the playing states give one hierarchy in a frame and writes them: a value
/// whose weights add up to 1 or more takes their weighted mean; one with less keeps the rest of its present value
/// (a state fading in over an unanimated pose). Rotation parts are written together, normalised, per transform.
/// The curve-to-target lookups are kept, so a steady animation allocates nothing per frame.
/// </summary>
internal sealed class AnimationPose
{
    private readonly Dictionary<AnimationClipCurve, AnimationTarget?> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationTarget> _slotTargets = new();
    private readonly List<float> _sums = new();
    private readonly List<float> _weights = new();
    private readonly Dictionary<Transform, Quaternion> _rotations = new();
    private readonly List<Transform> _rotated = new();

    public void Clear()
    {
        for (int i = 0; i < _sums.Count; i++)
        {
            _sums[i] = 0f;
            _weights[i] = 0f;
        }
    }

    /// <summary>Drops the kept lookups (after the hierarchy or the clips changed).</summary>
    public void Forget()
    {
        _targets.Clear();
        _slotIndex.Clear();
        _slotTargets.Clear();
        _sums.Clear();
        _weights.Clear();
    }

    /// <summary>Adds every curve of <paramref name="clip"/> at <paramref name="time"/> with <paramref name="weight"/>.</summary>
    public void Add(Transform root, AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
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
            }
            else if (!_slotTargets[slot].IsAlive)
            {
                _slotTargets[slot] = target;
            }
            _sums[slot] += curve.curve.Evaluate(time) * weight;
            _weights[slot] += weight;
        }
    }

    /// <summary>Writes the gathered values onto their targets.</summary>
    public void Apply()
    {
        _rotated.Clear();
        for (int i = 0; i < _slotTargets.Count; i++)
        {
            float w = _weights[i];
            if (w <= 0f) continue;
            AnimationTarget target = _slotTargets[i];
            if (!target.IsAlive) continue;
            float value = w >= 1f ? _sums[i] / w : _sums[i] + (1f - w) * target.Read();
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
