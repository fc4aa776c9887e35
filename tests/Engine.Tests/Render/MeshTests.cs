/*
 * Checks the rules a mesh applies to assigned data, then the geometry of built-in and computed
 * meshes. Bad data is refused by keeping the previous state and logging an error, so those tests
 * look at both the mesh and Debug.Entries. The last tests attach meshes to scene objects to check
 * renderer bounds and who owns a filter's copy. Vertices have to be assigned before attributes and
 * indices, since these are checked against the vertex count.
 */
namespace Engine.Tests.Render;

/// <summary>Mesh data checks and the built-in meshes.</summary>
public sealed class MeshTests : HeadlessTestBase
{
    [Fact]
    public void An_attribute_of_the_wrong_length_is_refused()
    {
        var m = new Mesh { name = "m" };
        m.vertices = new[] { Vector3.zero, Vector3.right, Vector3.up };
        m.uv = new[] { Vector2.zero };
        Assert.Empty(m.uv);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("uv has 1 entries for 3 vertices"));
        m.uv = new[] { Vector2.zero, Vector2.right, Vector2.up };
        Assert.Equal(3, m.uv.Length);
    }

    /// <summary>
    /// The cases break the count, the upper bound and the lower bound in turn: three vertices allow
    /// only the indices 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "index 3 is outside the 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Bad_indices_are_refused_and_the_old_ones_stay(int[] indices, string expected)
    {
        var m = new Mesh { name = "m" };
        m.vertices = new[] { Vector3.zero, Vector3.right, Vector3.up };
        m.triangles = new[] { 0, 2, 1 };
        m.triangles = indices;
        Assert.Equal(new[] { 0, 2, 1 }, m.triangles);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains(expected));
    }

    [Fact]
    public void More_vertices_than_16_bit_indices_reach_need_32_bit_indices()
    {
        var m = new Mesh { name = "big" };
        var many = new Vector3[70000];
        // A 16-bit index reaches at most 65,536 vertices, so all 70,000 are refused and the count
        // stays 0 until the format is widened. The format must therefore be set before the
        // vertices.
        m.vertices = many;
        Assert.Equal(0, m.vertexCount);
        m.indexFormat = IndexFormat.UInt32;
        m.vertices = many;
        Assert.Equal(70000, m.vertexCount);
        m.SetTriangles(new[] { 0, 1, 69999 }, 0);
        Assert.Equal(3u, m.GetIndexCount(0));
    }

    [Theory]
    [InlineData(PrimitiveType.Quad)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Cube)]
    public void Built_in_meshes_wind_their_fronts_clockwise_along_their_normals(PrimitiveType type)
    {
        Mesh m = Primitives.GetMesh(type);
        Vector3[] v = m.vertices, n = m.normals;
        int[] t = m.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Left-handed and clockwise: (b - a) x (c - a) points out of the front.
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).normalized;
            // Both vectors have unit length, so a dot product above 0.99 means they point almost
            // the same way. A reversed winding would give about -1.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0.99f, $"{type} triangle {i / 3}: face {face}, normal {n[t[i]]}");
        }
        if (type == PrimitiveType.Cube)
            Assert.True(m.bounds.center == Vector3.zero && m.bounds.size == Vector3.one, m.bounds.ToString());
        if (type == PrimitiveType.Plane)
            Assert.All(n, x => Assert.True(x == Vector3.up, x.ToString()));
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_clockwise_front()
    {
        var m = new Mesh();
        // The edges from the first corner are (2, 2, 0) and (2, 0, 0). Their cross product is (0,
        // 0, -4), which normalises to Vector3.back.
        m.vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) };
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        Assert.All(m.normals, x => Assert.True(x == Vector3.back, x.ToString()));
    }

    [Fact]
    public void A_renderer_bounds_follow_its_transform()
    {
        MeshRenderer r = Quad("quad", new Vector3(3f, 0f, 0f));
        r.transform.localScale = new Vector3(2f, 4f, 1f);
        Bounds b = r.bounds;
        Assert.Equal(new Vector3(3f, 0f, 0f), b.center);
        // The quad is one unit wide and high and has no depth, so the scale (2, 4, 1) gives the
        // size (2, 4, 0).
        Assert.Equal(new Vector3(2f, 4f, 0f), b.size);
    }

    [Fact]
    public void A_mesh_filter_copy_is_its_own_and_goes_with_it()
    {
        var go = new GameObject("m");
        MeshFilter f = go.AddComponent<MeshFilter>();
        Mesh shared = Primitives.GetMesh(PrimitiveType.Quad);
        f.sharedMesh = shared;
        // Reading mesh makes a private copy for this filter. Doubling its vertices leaves the
        // shared quad's corner at -0.5, and destroying the object destroys the copy alone.
        Mesh own = f.mesh!;
        Assert.NotSame(shared, own);
        Assert.Equal(shared.triangles, own.triangles);
        own.vertices = own.vertices.Select(x => x * 2f).ToArray();
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0f), shared.vertices[0]);
        Object.DestroyImmediate(go);
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }
}
