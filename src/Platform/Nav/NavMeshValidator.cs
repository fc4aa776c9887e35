/*
 * Tests raw mesh tables in stages, each relying on the one before: whole tables first, then every
 * polygon's indices and outline, and last the links between polygons. The first broken rule ends
 * the run with false and a message; success leaves the message empty. Nothing is stored or
 * changed, and geometry is judged in the x/z plane alone, so heights need only be finite.
 */
namespace Platform.Nav;

/// <summary>
/// Checks the rules of a <see cref="NavMesh"/> (see there) on raw tables before a mesh is made of them.
/// Each failure names the polygon, edge or vertex and the rule it breaks.
/// </summary>
internal static class NavMeshValidator
{
    // A left turn or a reversal steeper than this (sine of the turn) breaks convexity; flatter ones count
    // as collinear, which split edges need.
    private const double TurnTolerance = 1e-5;
    /// <summary>
    /// In square world units. A right triangle with both legs at the minimum edge length 1e-4
    /// covers 5e-9 and is refused.
    /// </summary>
    private const double MinArea = 1e-8;

    /// <summary>
    /// The tables themselves must not be null, which NavMesh.TryCreate ensures; a null list for a
    /// single polygon is reported by CheckIndices. Empty tables pass and give a mesh without
    /// polygons.
    /// </summary>
    public static bool Validate(float[] coords, IReadOnlyList<int[]> polygons, IReadOnlyList<int[]> neighbours,
        out string error)
    {
        if (coords.Length % 3 != 0)
        {
            error = $"vertex table holds {coords.Length} floats, not a multiple of 3";
            return false;
        }
        for (int i = 0; i < coords.Length; i++)
        {
            // Must come before the geometry: comparisons with NaN are false, so a NaN corner would
            // slip through every test in CheckShape.
            if (!float.IsFinite(coords[i]))
            {
                error = $"vertex {i / 3} has a coordinate that is not a finite number";
                return false;
            }
        }
        if (polygons.Count != neighbours.Count)
        {
            error = $"{polygons.Count} polygons but {neighbours.Count} neighbour lists";
            return false;
        }

        int vertexCount = coords.Length / 3;
        for (int p = 0; p < polygons.Count; p++)
        {
            // Indices go first because CheckShape looks up coordinates with them without a range
            // check.
            if (!CheckIndices(p, polygons[p], neighbours[p], vertexCount, polygons.Count, out error)) return false;
            if (!CheckShape(p, polygons[p], coords, out error)) return false;
        }
        // A second loop, since a link may name a later polygon whose lists must have passed
        // CheckIndices before they are followed.
        for (int p = 0; p < polygons.Count; p++)
        {
            if (!CheckLinks(p, polygons, neighbours, coords, out error)) return false;
        }
        error = "";
        return true;
    }

    private static bool CheckIndices(int p, int[]? verts, int[]? links, int vertexCount, int polygonCount,
        out string error)
    {
        if (verts is null || links is null)
        {
            error = $"polygon {p} has no vertex or neighbour list";
            return false;
        }
        // The upper limit also bounds the pairwise duplicate search below, at most 1024 × 1023 / 2
        // = 523,776 comparisons, and lets the count fit the format's uint16.
        if (verts.Length < 3 || verts.Length > NavMesh.MaxPolygonVertices)
        {
            error = $"polygon {p} has {verts.Length} vertices (3 to {NavMesh.MaxPolygonVertices} allowed)";
            return false;
        }
        if (links.Length != verts.Length)
        {
            error = $"polygon {p} has {verts.Length} vertices but {links.Length} neighbour entries";
            return false;
        }
        for (int i = 0; i < verts.Length; i++)
        {
            if (verts[i] < 0 || verts[i] >= vertexCount)
            {
                error = $"polygon {p}: vertex index {verts[i]} is out of range ({vertexCount} vertices)";
                return false;
            }
            // Compares indices, not positions. Two different vertices at the same x/z spot pass
            // here, but if they are consecutive CheckShape refuses the zero-length edge.
            for (int j = 0; j < i; j++)
            {
                if (verts[j] == verts[i])
                {
                    error = $"polygon {p} is degenerate: vertex {verts[i]} appears twice";
                    return false;
                }
            }
            int n = links[i];
            if (n != NavPolygon.NoNeighbour && (n < 0 || n >= polygonCount))
            {
                error = $"polygon {p}, edge {i}: neighbour index {n} is out of range ({polygonCount} polygons)";
                return false;
            }
            if (n == p)
            {
                error = $"polygon {p}, edge {i}: a polygon cannot be its own neighbour";
                return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Walks the corners a, b, c with edge e from a to b and edge f from b to c, wrapping at the
    /// end. Clockwise turns have a negative cross product: for the x/z square (0,0), (0,1), (1,1),
    /// (1,0) the first corner gives 0 × 0 - 1 × 1 = -1, the four turns sum to -2π, and area2 ends
    /// at -2, an area of 1.
    /// </summary>
    private static bool CheckShape(int p, int[] verts, float[] coords, out string error)
    {
        int n = verts.Length;
        double area2 = 0, turning = 0;
        for (int i = 0; i < n; i++)
        {
            int a = verts[i], b = verts[(i + 1) % n], c = verts[(i + 2) % n];
            double ex = coords[b * 3] - coords[a * 3], ez = coords[b * 3 + 2] - coords[a * 3 + 2];
            double fx = coords[c * 3] - coords[b * 3], fz = coords[c * 3 + 2] - coords[b * 3 + 2];
            double elen = Math.Sqrt(ex * ex + ez * ez), flen = Math.Sqrt(fx * fx + fz * fz);
            if (elen < NavMesh.MinEdgeLength)
            {
                error = $"polygon {p} is degenerate: edge {i} is shorter than {NavMesh.MinEdgeLength}";
                return false;
            }
            // Avoids dividing by a length near zero. At the last corner f is edge 0, which has
            // already passed.
            if (flen < NavMesh.MinEdgeLength) continue; // reported on its own turn
            double cross = ex * fz - ez * fx, dot = ex * fx + ez * fz;
            double sine = cross / (elen * flen);
            // Dividing by both lengths makes the limit independent of polygon size. A near-zero
            // sine is either straight on or straight back, and the dot product tells them apart:
            // (1,0) then (1,0) gives 1 and passes, (1,0) then (-1,0) gives -1 and fails.
            if (sine > TurnTolerance || (Math.Abs(sine) <= TurnTolerance && dot < 0))
            {
                error = $"polygon {p} is not convex and clockwise: it turns the wrong way at vertex {b}";
                return false;
            }
            // Adds the signed turn in radians. A clockwise five-pointed star turns 144° at each
            // tip and sums to -4π, which the test after the loop refuses.
            turning += Math.Atan2(cross, dot);
            area2 += coords[a * 3] * (double)coords[b * 3 + 2] - coords[b * 3] * (double)coords[a * 3 + 2];
        }
        // A convex polygon turns once around; a star that turns the same way at every corner turns more.
        if (Math.Abs(turning + 2 * Math.PI) > 1e-3)
        {
            error = $"polygon {p} is not convex: its outline crosses itself";
            return false;
        }
        // Clockwise outlines have negative area2, hence the minus sign.
        if (-area2 * 0.5 < MinArea)
        {
            error = $"polygon {p} is degenerate: it has no area";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Checks the links from p's side only; Validate calls it for every polygon, which makes the
    /// rule mutual.
    /// </summary>
    private static bool CheckLinks(int p, IReadOnlyList<int[]> polygons, IReadOnlyList<int[]> neighbours,
        float[] coords, out string error)
    {
        int[] verts = polygons[p];
        int[] links = neighbours[p];
        for (int i = 0; i < verts.Length; i++)
        {
            int q = links[i];
            if (q == NavPolygon.NoNeighbour) continue;
            int a = verts[i], b = verts[(i + 1) % verts.Length];
            if (!HasEdgeBack(polygons[q], neighbours[q], p, a, b, coords))
            {
                error = $"polygon {p}, edge {i}: neighbour {q} has no matching edge that links back";
                return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Two clockwise polygons run along a shared edge in opposite directions, so the edge c to d
    /// must start at b and end at a. The search goes on after a mismatch, as two polygons may share
    /// several edges.
    /// </summary>
    private static bool HasEdgeBack(int[] verts, int[] links, int p, int a, int b, float[] coords)
    {
        for (int j = 0; j < verts.Length; j++)
        {
            if (links[j] != p) continue;
            int c = verts[j], d = verts[(j + 1) % verts.Length];
            if (SameXZ(c, b, coords) && SameXZ(d, a, coords)) return true;
        }
        return false;
    }

    /// <summary>
    /// Compares positions, not indices, because the two sides of a step use separate vertices at
    /// different heights. The tolerance applies to each axis on its own and includes its limit.
    /// </summary>
    private static bool SameXZ(int u, int v, float[] coords) =>
        Math.Abs(coords[u * 3] - coords[v * 3]) <= NavMesh.EdgeMatchTolerance
        && Math.Abs(coords[u * 3 + 2] - coords[v * 3 + 2]) <= NavMesh.EdgeMatchTolerance;
}
