using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Nav;

/// <summary>
/// String-pulling through a corridor of polygons: the shortest x/z line from start to target that stays
/// inside the corridor, as the corners where it bends (the funnel algorithm). Corner heights come from the
/// mesh vertices the line bends around; start and target keep their own.
/// </summary>
internal static class NavFunnel
{
    private const float SamePointSquared = 1e-10f;

    /// <summary>
    /// Fills <paramref name="corners"/> with start, the bends and target, in order. <paramref name="scratch"/>
    /// is scratch space. The result always has at least two corners, even when start and target coincide.
    /// </summary>
    public static void StringPull(NavEdgeTable table, Vector3 start, Vector3 target, List<int> corridor, List<int> edges,
        List<Vector3> corners, List<(Vector3 Left, Vector3 Right)> scratch)
    {
        corners.Clear();
        corners.Add(start);
        if (edges.Count == 0)
        {
            // One polygon: nothing to bend around, the funnel below would give start and target.
            corners.Add(target);
            return;
        }
        CollectionsMarshal.SetCount(scratch, edges.Count + 2);
        Span<(Vector3 Left, Vector3 Right)> portals = CollectionsMarshal.AsSpan(scratch);
        ReadOnlySpan<int> polygons = CollectionsMarshal.AsSpan(corridor), crossed = CollectionsMarshal.AsSpan(edges);
        portals[0] = (start, start);
        for (int k = 0; k < crossed.Length; k++)
        {
            // Leaving a clockwise polygon across edge i, vertex i is on the left and vertex i + 1 on the right.
            int poly = polygons[k];
            int slot = table.First[poly] + crossed[k];
            portals[k + 1] = (table.Corner[slot].Position, table.Corner[table.Next(poly, slot)].Position);
        }
        portals[^1] = (target, target);

        Vector3 apex = start, left = start, right = start;
        int leftIndex = 0, rightIndex = 0;
        long steps = 0, maxSteps = (long)portals.Length * portals.Length + 16; // guard against float ties
        for (int i = 1; i < portals.Length && steps++ < maxSteps; i++)
        {
            (Vector3 l, Vector3 r) = portals[i];

            // Narrow the right side when the new right point lies inside the funnel.
            if (NavGeometry.Cross(apex, right, r) >= 0)
            {
                if (Same(apex, right) || NavGeometry.Cross(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left one: the left point is a corner.
                    AddCorner(corners, left);
                    apex = right = left;
                    i = rightIndex = leftIndex;
                    continue;
                }
            }

            if (NavGeometry.Cross(apex, left, l) <= 0)
            {
                if (Same(apex, left) || NavGeometry.Cross(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = left = right;
                    i = leftIndex = rightIndex;
                    continue;
                }
            }
        }

        if (corners.Count > 1 && Same(corners[^1], target))
            corners[^1] = target;
        else
            corners.Add(target);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p)) corners.Add(p);
    }

    private static bool Same(Vector3 a, Vector3 b) => NavGeometry.DistanceXZSquared(a, b) < SamePointSquared;
}
