namespace Engine;

/// <summary>
/// A path through points, straight or Catmull-Rom, measured along its length so that a path tween moves at an even
/// speed. Each curved segment is sampled <c>resolution</c> times; the samples at the segment ends are the points
/// themselves, so the path passes exactly through every point.
/// </summary>
internal sealed class PathCurve
{
    private readonly Vector3[] _samples;
    private readonly float[] _distances;

    public PathCurve(IReadOnlyList<Vector3> points, PathType type, int resolution)
    {
        int perSegment = type == PathType.CatmullRom ? Math.Max(1, resolution) : 1;
        int segments = Math.Max(0, points.Count - 1);
        _samples = new Vector3[segments * perSegment + 1];
        _distances = new float[_samples.Length];
        _samples[0] = points.Count > 0 ? points[0] : Vector3.zero;
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int i = 1; i <= perSegment; i++, k++)
            {
                _samples[k] = i == perSegment
                    ? points[s + 1]
                    : CatmullRom(points, s, i / (float)perSegment);
                _distances[k] = _distances[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
            }
        }
        Length = _distances[^1];
    }

    public float Length { get; }

    public Vector3 First => _samples[0];

    public Vector3 Last => _samples[^1];

    /// <summary>The point at <paramref name="fraction"/> of the length (clamped to the ends).</summary>
    public Vector3 PointAt(float fraction)
    {
        int i = SampleBefore(fraction, out float within);
        if (i >= _samples.Length - 1) return _samples[^1];
        return Vector3.LerpUnclamped(_samples[i], _samples[i + 1], within);
    }

    /// <summary>The direction of the path at <paramref name="fraction"/> of its length (zero for a path of no length).</summary>
    public Vector3 DirectionAt(float fraction)
    {
        int i = Math.Min(SampleBefore(fraction, out _), _samples.Length - 2);
        for (int j = i; j >= 0 && j < _samples.Length - 1; j++)
        {
            Vector3 d = _samples[j + 1] - _samples[j];
            if (d.sqrMagnitude > 1e-12f) return d.normalized;
        }
        for (int j = i - 1; j >= 0; j--)
        {
            Vector3 d = _samples[j + 1] - _samples[j];
            if (d.sqrMagnitude > 1e-12f) return d.normalized;
        }
        return Vector3.zero;
    }

    /// <summary>The sample before the point at the fraction, and how far toward the next sample the point lies.</summary>
    private int SampleBefore(float fraction, out float within)
    {
        within = 0f;
        if (_samples.Length < 2 || Length <= 0f || !(fraction > 0f)) return 0;
        if (fraction >= 1f) return _samples.Length - 1;
        float d = fraction * Length;
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_distances[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _distances[lo + 1] - _distances[lo];
        within = span > 0f ? (d - _distances[lo]) / span : 0f;
        return lo;
    }

    /// <summary>The uniform Catmull-Rom point at <paramref name="t"/> of segment <paramref name="s"/>; the ends repeat.</summary>
    private static Vector3 CatmullRom(IReadOnlyList<Vector3> p, int s, float t)
    {
        Vector3 p0 = p[Math.Max(0, s - 1)];
        Vector3 p1 = p[s];
        Vector3 p2 = p[s + 1];
        Vector3 p3 = p[Math.Min(p.Count - 1, s + 2)];
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
