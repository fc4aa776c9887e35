using Engine;

namespace Client;

/// <summary>Uniform Catmull-Rom splines through a list of control points.</summary>
public static class CatmullRom
{
    /// <summary>
    /// The control points with one point added at each end, so that the spline runs from the first control point to
    /// the last. Closed: the point before the last in front and the second behind (the loop joins smoothly when the
    /// last control point repeats the first); open: each end mirrored through its neighbour. Needs at least two
    /// points; fewer give an empty array.
    /// </summary>
    public static Vector3[] buildCRSplinePath(Vector3[]? pts, bool close)
    {
        if (pts == null || pts.Length < 2)
            return [];
        int n = pts.Length;
        var extended = new Vector3[n + 2];
        Array.Copy(pts, 0, extended, 1, n);
        if (close)
        {
            extended[0] = pts[n - 2];
            extended[n + 1] = pts[1];
        }
        else
        {
            extended[0] = 2f * pts[0] - pts[1];
            extended[n + 1] = 2f * pts[n - 1] - pts[n - 2];
        }
        return extended;
    }

    /// <summary>
    /// The point at <paramref name="t"/> in [0, 1] of the spline over an extended array (see
    /// <see cref="buildCRSplinePath"/>): each section between two inner points takes an equal share of t. An
    /// array of fewer than four points has no spline and gives zero.
    /// </summary>
    public static Vector3 CRSpline(Vector3[]? pts, float t)
    {
        if (pts == null || pts.Length < 4)
            return Vector3.zero;
        int m = pts.Length;
        int sections = m - 3;
        float scaled = t * sections;
        int i = Math.Clamp((int)MathF.Floor(scaled), 0, m - 4);
        float u = scaled - i;
        Vector3 a = pts[i], b = pts[i + 1], c = pts[i + 2], d = pts[i + 3];
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3 + (2f * a - 5f * b + 4f * c - d) * u2 + (-a + c) * u + 2f * b);
    }
}
