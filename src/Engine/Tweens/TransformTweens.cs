namespace Engine;

/// <summary>Tweens of a transform's position, scale and rotation, and path tweens. Each tween's target is the transform.</summary>
public static class TransformTweens
{
    /// <summary>Tweens the world position; with <paramref name="snapping"/> the values are whole numbers.</summary>
    public static TweenerCore<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => transform.position, v => transform.position = v, endValue, duration), transform, nameof(TweenMove))
            .SetSnapping(snapping);

    public static TweenerCore<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Bind(Tweens.To(() => transform.localPosition, v => transform.localPosition = v, endValue, duration), transform, nameof(TweenLocalMove))
            .SetSnapping(snapping);

    /// <summary>Tweens the local scale.</summary>
    public static TweenerCore<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => transform.localScale, v => transform.localScale = v, endValue, duration), transform, nameof(TweenScale));

    /// <summary>Tweens the world rotation toward (or, in the adding modes, by) the Euler angles.</summary>
    public static RotationTweener TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Bind(Tweens.Add(new RotationTweener(() => transform.rotation, q => transform.rotation = q, endEuler, duration, mode)),
            transform, nameof(TweenRotate));

    public static RotationTweener TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Bind(Tweens.Add(new RotationTweener(() => transform.localRotation, q => transform.localRotation = q, endEuler, duration, mode)),
            transform, nameof(TweenLocalRotate));

    /// <summary>
    /// Moves the transform from where it is through the world-space waypoints in <paramref name="duration"/>
    /// seconds at an even speed. <paramref name="resolution"/> is the number of samples per curved segment.
    /// </summary>
    public static PathTweener TweenPath(this Transform transform, Vector3[] waypoints, float duration,
        PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Path(transform, waypoints, duration, pathType, pathMode, resolution, local: false, nameof(TweenPath));

    /// <summary>As <see cref="TweenPath"/>, with the waypoints in the parent's space.</summary>
    public static PathTweener TweenLocalPath(this Transform transform, Vector3[] waypoints, float duration,
        PathType pathType = PathType.Linear, PathMode pathMode = PathMode.Full3D, int resolution = 10) =>
        Path(transform, waypoints, duration, pathType, pathMode, resolution, local: true, nameof(TweenLocalPath));

    private static PathTweener Path(Transform transform, Vector3[]? waypoints, float duration, PathType pathType,
        PathMode pathMode, int resolution, bool local, string what)
    {
        Vector3[] points = waypoints ?? Array.Empty<Vector3>();
        PathTweener tween = local
            ? new PathTweener(() => transform.localPosition, v => transform.localPosition = v, points, duration,
                pathType, pathMode, resolution, q => transform.localRotation = q)
            : new PathTweener(() => transform.position, v => transform.position = v, points, duration,
                pathType, pathMode, resolution, q => transform.rotation = q);
        Tweens.Bind(Tweens.Add(tween), transform, what);
        if (points.Length == 0 && tween.IsActive)
        {
            Debug.LogError(what + ": the path has no waypoints.");
            tween.Kill();
        }
        return tween;
    }
}
