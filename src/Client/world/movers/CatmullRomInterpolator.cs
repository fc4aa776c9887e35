using Engine;

namespace Client;

/// <summary>
/// Describes a Catmull-Rom spline through <see cref="ControlPoints"/> and samples it into
/// <see cref="SegmentCount"/> + 1 points from the first control point to the last; <see cref="Drive"/> on the same
/// object drives along the samples. A closed curve (<see cref="AutoClose"/>) joins smoothly when its last control
/// point repeats the first. The line renderer's object goes with the component.
/// </summary>
public class CatmullRomInterpolator : ScriptBehaviour
{
    public Vector3[] ControlPoints = [];
    public int SegmentCount = 50;
    public bool AutoClose;
    public LineRenderer? LR;

    /// <summary>
    /// The sampled spline. It needs at least two control points (a closed curve three); with fewer it logs a warning
    /// and gives an empty path. A segment count below 1 samples one segment.
    /// </summary>
    public Vector3[] CalcPath()
    {
        Vector3[] points = ControlPoints ?? [];
        int needed = AutoClose ? 3 : 2;
        if (points.Length < needed)
        {
            Debug.LogWarning($"CatmullRomInterpolator: a {(AutoClose ? "closed" : "open")} curve needs at least {needed} control points, it has {points.Length}");
            return [];
        }
        int segments = Math.Max(SegmentCount, 1);
        Vector3[] extended = CatmullRom.buildCRSplinePath(points, AutoClose);
        var path = new Vector3[segments + 1];
        for (int k = 0; k <= segments; k++)
            path[k] = CatmullRom.CRSpline(extended, (float)k / segments);
        return path;
    }

    public void SetControlPoints(Vector3[]? controlPoints) => ControlPoints = controlPoints ?? [];

    public void SetSegmentCount(int segmentCount) => SegmentCount = segmentCount;

    private void OnDestroy()
    {
        if (LR != null)
            Destroy(LR.gameObject);
    }
}
