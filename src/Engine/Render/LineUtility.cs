namespace Engine;

/// <summary>
/// Line simplification: the fewest points of a line that keep every left-out point within a distance (the
/// tolerance) of the simplified line, found by recursive subdivision (Ramer–Douglas–Peucker). The first and the
/// last point always stay; a tolerance of 0 or less keeps only the points that are off the line.
/// </summary>
public static class LineUtility
{
    public static void Simplify(List<Vector3> points, float tolerance, List<int> pointsToKeep)
    {
        if (points == null || pointsToKeep == null) return;
        pointsToKeep.Clear();
        pointsToKeep.AddRange(Keep(points.Count, tolerance, (a, b, p) => Distance(points[p], points[a], points[b])));
    }

    public static void Simplify(List<Vector3> points, float tolerance, List<Vector3> simplifiedPoints)
    {
        if (points == null || simplifiedPoints == null) return;
        var keep = Keep(points.Count, tolerance, (a, b, p) => Distance(points[p], points[a], points[b]));
        simplifiedPoints.Clear();
        foreach (int i in keep) simplifiedPoints.Add(points[i]);
    }

    public static void Simplify(List<Vector2> points, float tolerance, List<int> pointsToKeep)
    {
        if (points == null || pointsToKeep == null) return;
        pointsToKeep.Clear();
        pointsToKeep.AddRange(Keep(points.Count, tolerance, (a, b, p) => Distance((Vector3)points[p], points[a], points[b])));
    }

    public static void Simplify(List<Vector2> points, float tolerance, List<Vector2> simplifiedPoints)
    {
        if (points == null || simplifiedPoints == null) return;
        var keep = Keep(points.Count, tolerance, (a, b, p) => Distance((Vector3)points[p], points[a], points[b]));
        simplifiedPoints.Clear();
        foreach (int i in keep) simplifiedPoints.Add(points[i]);
    }

    /// <summary>The points of an array kept by the simplification, as a new array.</summary>
    internal static Vector3[] Simplify(Vector3[] points, float tolerance)
    {
        var keep = Keep(points.Length, tolerance, (a, b, p) => Distance(points[p], points[a], points[b]));
        return keep.Select(i => points[i]).ToArray();
    }

    private static List<int> Keep(int count, float tolerance, Func<int, int, int, float> distance)
    {
        var keep = new List<int>();
        if (count == 0) return keep;
        if (count <= 2)
        {
            for (int i = 0; i < count; i++) keep.Add(i);
            return keep;
        }
        var marked = new bool[count];
        marked[0] = marked[count - 1] = true;
        var stack = new Stack<(int A, int B)>();
        stack.Push((0, count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            float worst = -1f;
            int at = -1;
            for (int p = a + 1; p < b; p++)
            {
                float d = distance(a, b, p);
                if (d > worst)
                {
                    worst = d;
                    at = p;
                }
            }
            if (at < 0 || worst <= Math.Max(tolerance, 1e-6f)) continue;
            marked[at] = true;
            stack.Push((a, at));
            stack.Push((at, b));
        }
        for (int i = 0; i < count; i++)
            if (marked[i]) keep.Add(i);
        return keep;
    }

    /// <summary>The distance of <paramref name="p"/> from the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 <= 0f) return Vector3.Distance(p, a);
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
