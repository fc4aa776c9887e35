namespace Engine;

/// <summary>
/// A position tween along a path that starts at the present position and runs through the waypoints at an even
/// speed. With <see cref="SetOrientToPath"/> it also turns its transform along the path, as its
/// <see cref="PathMode"/> says. Incremental loops shift the whole path by its start-to-end change.
/// </summary>
public sealed class PathTweener : TweenerCore<Vector3>
{
    private readonly Vector3[] _waypoints;
    private Action<Quaternion>? _turn;
    private PathCurve? _curve;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration,
        PathType pathType, PathMode pathMode, int resolution, Action<Quaternion>? turn)
        : base(getter, setter, waypoints.Length > 0 ? waypoints[^1] : Vector3.zero, duration, TweenMath.Vector3)
    {
        _waypoints = (Vector3[])waypoints.Clone();
        _turn = turn;
        PathType = pathType;
        PathMode = pathMode;
        Resolution = Math.Max(1, resolution);
    }

    public PathType PathType { get; }

    public PathMode PathMode { get; }

    /// <summary>Samples per curved segment.</summary>
    public int Resolution { get; }

    /// <summary>True when the tween turns its transform along the path.</summary>
    public bool OrientsToPath { get; private set; }

    /// <summary>The length of the path (0 until the tween has started).</summary>
    public float PathLength => _curve?.Length ?? 0f;

    /// <summary>Turns the transform along the path while it moves (not at all under <see cref="PathMode.Ignore"/>).</summary>
    public PathTweener SetOrientToPath(bool orient = true)
    {
        OrientsToPath = orient;
        return this;
    }

    private protected override void Startup()
    {
        base.Startup();
        var points = new List<Vector3>(_waypoints.Length + 1) { StartValue };
        points.AddRange(_waypoints);
        _curve = new PathCurve(points, PathType, Resolution);
    }

    private protected override Vector3 Evaluate(float eased, int loopOffset)
    {
        if (_curve == null) return StartValue;
        Vector3 p = _curve.PointAt(eased);
        return loopOffset == 0 ? p : p + (_curve.Last - _curve.First) * loopOffset;
    }

    private protected override void ApplyValue(float eased, int loopOffset)
    {
        base.ApplyValue(eased, loopOffset);
        if (!OrientsToPath || _turn == null || _curve == null || PathMode == PathMode.Ignore) return;
        Vector3 direction = _curve.DirectionAt(eased);
        if (IsBackwards != LoopIsReversed) direction = -direction;
        if (TryFacing(direction, PathMode, out Quaternion facing)) _turn(facing);
    }

    private protected override void ReleaseValues()
    {
        base.ReleaseValues();
        _turn = null;
    }

    /// <summary>The rotation that faces <paramref name="direction"/> in the space of <paramref name="mode"/>.</summary>
    internal static bool TryFacing(Vector3 direction, PathMode mode, out Quaternion facing)
    {
        facing = Quaternion.identity;
        switch (mode)
        {
            case PathMode.Full3D:
                if (direction.sqrMagnitude < 1e-12f) return false;
                facing = Quaternion.LookRotation(direction, Vector3.up);
                return true;
            case PathMode.TopDown2D:
                var flat = new Vector3(direction.x, 0f, direction.z);
                if (flat.sqrMagnitude < 1e-12f) return false;
                facing = Quaternion.LookRotation(flat, Vector3.up);
                return true;
            case PathMode.Sidescroller2D:
                if (direction.x * direction.x + direction.y * direction.y < 1e-12f) return false;
                facing = Quaternion.Euler(0f, 0f, MathF.Atan2(direction.y, direction.x) * Mathf.Rad2Deg);
                return true;
            default:
                return false;
        }
    }
}
