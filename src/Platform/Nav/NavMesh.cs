using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform.Nav;

/// <summary>
/// A navigation mesh: a table of vertices (x, y, z in world units; the ground is the x/z plane, y is up)
/// and a table of convex polygons over them, linked to their neighbours across shared edges.
/// Walking happens on the polygons; their edges without a neighbour are walls.
/// <para>
/// Rules every mesh keeps (checked by <see cref="TryCreate"/>, so a mesh that exists is sound):
/// a polygon has 3 to <see cref="MaxPolygonVertices"/> distinct vertices, wound clockwise seen from above
/// (from +y looking down), convex in x/z (collinear corners are allowed, so an edge may be split where
/// another polygon's corner touches it), with no edge shorter than <see cref="MinEdgeLength"/> and a
/// non-zero area. A neighbour link is mutual: when edge i of polygon p names q, q has an edge naming p whose
/// end points are those of edge i reversed (compared in x/z within <see cref="EdgeMatchTolerance"/>; the
/// heights may differ, which is how a step between two levels is linked).
/// </para>
/// The mesh never changes after it is made, so any number of queries may read it at once.
/// </summary>
public sealed class NavMesh
{
    public const int MaxPolygonVertices = 1024;
    public const float MinEdgeLength = 1e-4f;
    public const float EdgeMatchTolerance = 0.01f;

    private readonly float[] _coords;
    private readonly NavPolygon[] _polygons;

    private NavMesh(float[] coords, NavPolygon[] polygons)
    {
        _coords = coords;
        _polygons = polygons;
    }

    public int VertexCount => _coords.Length / 3;

    public int PolygonCount => _polygons.Length;

    public IReadOnlyList<NavPolygon> Polygons => _polygons;

    public Vector3 GetVertex(int index) =>
        new(_coords[index * 3], _coords[index * 3 + 1], _coords[index * 3 + 2]);

    public NavPolygon GetPolygon(int index) => _polygons[index];

    internal float[] Coords => _coords;

    internal NavPolygon[] PolygonArray => _polygons;

    /// <summary>
    /// Makes a mesh from a flat vertex table (x, y, z per vertex) and, per polygon, its vertex indices and its
    /// neighbour indices (one per edge, <see cref="NavPolygon.NoNeighbour"/> for a wall). The arrays are copied.
    /// On failure <paramref name="error"/> says which polygon or vertex breaks which rule.
    /// </summary>
    public static bool TryCreate(float[] vertices, IReadOnlyList<int[]> polygons, IReadOnlyList<int[]> neighbours,
        [NotNullWhen(true)] out NavMesh? mesh, out string error)
    {
        mesh = null;
        if (vertices is null || polygons is null || neighbours is null)
        {
            error = "missing vertex, polygon or neighbour table";
            return false;
        }
        if (!NavMeshValidator.Validate(vertices, polygons, neighbours, out error))
            return false;

        float[] coords = (float[])vertices.Clone();
        var polys = new NavPolygon[polygons.Count];
        for (int p = 0; p < polys.Length; p++)
            polys[p] = new NavPolygon((int[])polygons[p].Clone(), (int[])neighbours[p].Clone(), coords);
        mesh = new NavMesh(coords, polys);
        error = "";
        return true;
    }
}
