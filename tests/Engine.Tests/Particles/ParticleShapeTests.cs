/*
 * Tests where particles are born and which way they leave, for the emission shapes, their arc and
 * mesh settings and the scaling modes. EmitAll creates a burst and reads it back with no step in
 * between, so positions are birthplaces and, at speed 1, velocities are unit directions. Births
 * are random in most tests, so these check that each particle obeys the geometry of its shape, and
 * take large bursts where they also need some particle to land in a certain region. Several tests
 * emit more than once and must Clear in between, or older particles would be read along with the
 * new.
 */
namespace Engine.Tests.Particles;

/// <summary>Where each shape puts new particles and which way it sends them (speed 1, so velocity is the direction).</summary>
public sealed class ParticleShapeTests : ParticleFixture
{
    public ParticleShapeTests()
    {
        Ps.startSpeed = 1f;
        // Sets the largest burst possible; the sphere test emits exactly this many.
        Ps.maxParticles = 400;
    }

    /// <summary>
    /// Checks that the full burst came out, so a maximum that is too low fails here and not later
    /// as particles at the origin.
    /// </summary>
    private Particle[] EmitAll(int n)
    {
        Ps.Emit(n);
        var p = new Particle[n];
        Assert.Equal(n, Ps.GetParticles(p));
        return p;
    }

    /// <summary>
    /// The text is the expectation in words and is used only in the failure message; the check
    /// itself is the switch in the test, so a new row needs an arm there as well.
    /// </summary>
    public static TheoryData<ParticleSystemShapeType, string> Shapes => new()
    {
        { ParticleSystemShapeType.Sphere, "on a sphere of radius 2, outwards" },
        { ParticleSystemShapeType.Hemisphere, "on the front half of that sphere, outwards" },
        { ParticleSystemShapeType.Circle, "on a circle of radius 2 in the x-y plane, outwards in it" },
        { ParticleSystemShapeType.Donut, "on a tube of radius 0.5 round a ring of radius 2" },
        { ParticleSystemShapeType.Box, "inside a 1 by 2 by 3 box, forwards" },
        { ParticleSystemShapeType.BoxShell, "on that box's faces, forwards" },
        { ParticleSystemShapeType.BoxEdge, "on that box's edges, forwards" },
        { ParticleSystemShapeType.Rectangle, "on a 1 by 2 rectangle, forwards" },
        { ParticleSystemShapeType.SingleSidedEdge, "on the x axis from -2 to 2, upwards" },
        { ParticleSystemShapeType.Cone, "on a disc of radius 2, leaning out by up to 30 degrees at the rim" },
        { ParticleSystemShapeType.ConeVolume, "inside that cone up to 4 along" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_emits_from_its_own_place_in_its_own_direction(ParticleSystemShapeType type, string where)
    {
        ShapeModule s = Ps.shape;
        s.shapeType = type;
        s.radius = 2f;
        // No thickness means emission from the surface only, which lets the round shapes be
        // checked for an exact radius.
        s.radiusThickness = 0f;
        s.donutRadius = 0.5f;
        s.angle = 30f;
        s.length = 4f;
        // Box and rectangle take their side lengths from the scale. The round shapes and the line
        // go back to 1 below, as a scale would squash them and their radius would no longer be 2.
        s.scale = new Vector3(1f, 2f, 3f);
        if (type == ParticleSystemShapeType.Circle || type == ParticleSystemShapeType.Cone || type == ParticleSystemShapeType.ConeVolume
            || type == ParticleSystemShapeType.Donut || type == ParticleSystemShapeType.SingleSidedEdge || type == ParticleSystemShapeType.Sphere
            || type == ParticleSystemShapeType.Hemisphere)
            s.scale = Vector3.one;
        // Allows for float rounding in positions; angles have their own tolerance of 0.1 degree.
        const float e = 1e-3f;
        foreach (Particle p in EmitAll(200))
        {
            Vector3 x = p.position, d = p.velocity;
            // Holds for all shapes, and is the only check on direction that the donut gets.
            Assert.Equal(1f, d.magnitude, 3);
            // The donut arm takes the nearest point of the ring and measures from there: (2.5, 0,
            // 0) is 0.5 from (2, 0, 0). For the cone the lean grows with the distance from the
            // middle: 15 degrees at radius 1, 30 at the rim. The box arms compare with half the
            // scale. A type without an arm fails.
            bool ok = type switch
            {
                ParticleSystemShapeType.Sphere => System.Math.Abs(x.magnitude - 2f) < e && Vector3.Angle(x, d) < 0.1f,
                ParticleSystemShapeType.Hemisphere => System.Math.Abs(x.magnitude - 2f) < e && x.z >= -e && Vector3.Angle(x, d) < 0.1f,
                ParticleSystemShapeType.Circle => System.Math.Abs(x.magnitude - 2f) < e && System.Math.Abs(x.z) < e && System.Math.Abs(d.z) < e && Vector3.Angle(x, d) < 0.1f,
                ParticleSystemShapeType.Donut => System.Math.Abs((x - new Vector3(x.x, x.y, 0f).normalized * 2f).magnitude - 0.5f) < e,
                ParticleSystemShapeType.Box => System.Math.Abs(x.x) <= 0.5f + e && System.Math.Abs(x.y) <= 1f + e && System.Math.Abs(x.z) <= 1.5f + e && d == Vector3.forward,
                ParticleSystemShapeType.BoxShell => OnFace(x, new Vector3(0.5f, 1f, 1.5f)) && d == Vector3.forward,
                ParticleSystemShapeType.BoxEdge => OnEdge(x, new Vector3(0.5f, 1f, 1.5f)) && d == Vector3.forward,
                ParticleSystemShapeType.Rectangle => System.Math.Abs(x.x) <= 0.5f + e && System.Math.Abs(x.y) <= 1f + e && System.Math.Abs(x.z) < e && d == Vector3.forward,
                ParticleSystemShapeType.SingleSidedEdge => System.Math.Abs(x.x) <= 2f + e && System.Math.Abs(x.y) < e && System.Math.Abs(x.z) < e && d == Vector3.up,
                ParticleSystemShapeType.Cone => System.Math.Abs(x.z) < e && x.magnitude <= 2f + e
                    && System.Math.Abs(Vector3.Angle(Vector3.forward, d) - 30f * x.magnitude / 2f) < 0.1f,
                ParticleSystemShapeType.ConeVolume => x.z >= -e && x.z <= 4f + e && Vector3.Angle(Vector3.forward, d) <= 30.01f,
                _ => false,
            };
            Assert.True(ok, $"{type}: {x} going {d} is not {where}");
        }
    }

    /// <summary>
    /// On the surface means within the box with at least one coordinate at its limit. Being at a
    /// limit is not enough by itself: for half sizes (0.5, 1, 1.5) the point (0.5, 3, 0) has x at
    /// its limit but lies outside.
    /// </summary>
    private static bool OnFace(Vector3 x, Vector3 half)
    {
        const float e = 1e-3f;
        bool inside = System.Math.Abs(x.x) <= half.x + e && System.Math.Abs(x.y) <= half.y + e && System.Math.Abs(x.z) <= half.z + e;
        int onFaces = (System.Math.Abs(System.Math.Abs(x.x) - half.x) < e ? 1 : 0) + (System.Math.Abs(System.Math.Abs(x.y) - half.y) < e ? 1 : 0) + (System.Math.Abs(System.Math.Abs(x.z) - half.z) < e ? 1 : 0);
        return inside && onFaces >= 1;
    }

    /// <summary>
    /// Two faces meet in an edge, so two coordinates must be at their limits; a corner has three
    /// and counts as well.
    /// </summary>
    private static bool OnEdge(Vector3 x, Vector3 half)
    {
        const float e = 1e-3f;
        int onFaces = (System.Math.Abs(System.Math.Abs(x.x) - half.x) < e ? 1 : 0) + (System.Math.Abs(System.Math.Abs(x.y) - half.y) < e ? 1 : 0) + (System.Math.Abs(System.Math.Abs(x.z) - half.z) < e ? 1 : 0);
        return OnFace(x, half) && onFaces >= 2;
    }

    [Fact]
    public void A_sphere_sends_particles_every_way_and_its_thickness_fills_it()
    {
        Ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        Ps.shape.radius = 1f;
        var octants = new HashSet<int>();
        float nearest = float.MaxValue;
        foreach (Particle p in EmitAll(400))
        {
            // One bit per axis for the sign of the direction gives a number from 0 to 7, so a
            // count of 8 means that all octants were hit.
            octants.Add((p.velocity.x > 0 ? 1 : 0) | (p.velocity.y > 0 ? 2 : 0) | (p.velocity.z > 0 ? 4 : 0));
            nearest = System.Math.Min(nearest, p.position.magnitude);
        }
        Assert.Equal(8, octants.Count);
        // Thickness is left at its default here. A sphere that emitted from its surface only would
        // have its nearest particle at 1.
        Assert.True(nearest < 0.5f, $"with thickness 1 some start well inside: nearest {nearest}");
    }

    [Fact]
    public void A_circle_spreads_one_burst_evenly_and_a_loop_sweeps_round_over_time()
    {
        Ps.shape.shapeType = ParticleSystemShapeType.Circle;
        Ps.shape.radius = 1f;
        Ps.shape.radiusThickness = 0f;
        Ps.shape.arcMode = ParticleSystemShapeMultiModeValue.BurstSpread;
        Particle[] burst = EmitAll(4);
        // Atan2 gives -180 to 180; adding 360 and taking the remainder turns -90 into 270. Sorting
        // makes the order within the burst irrelevant.
        float[] angles = burst.Select(p => MathF.Atan2(p.position.y, p.position.x) * Mathf.Rad2Deg).Select(a => (a + 360f) % 360f).OrderBy(a => a).ToArray();
        // A burst of 4 over the full circle is spaced 360 / 4 = 90 degrees apart.
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, angles.Select(a => MathF.Round(a)).ToArray());

        Ps.Clear();
        Ps.shape.arcMode = ParticleSystemShapeMultiModeValue.Loop;
        Ps.shape.arcSpeed = 0.25f;
        // Only the single emissions below may be seen; particles born by rate during the second
        // would take index 0.
        Ps.emissionRate = 0f;
        Ps.Play();
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            Run(8); // one second: a quarter turn
            // Removes particles but must not set back the system's time: the sweep goes on from 90
            // to 180 and 270 across the Clear calls.
            Ps.Clear();
            Ps.Emit(1);
            var p = new Particle[1];
            Ps.GetParticles(p);
            seen.Add(MathF.Round((MathF.Atan2(p[0].position.y, p[0].position.x) * Mathf.Rad2Deg + 360f) % 360f));
        }
        Assert.Equal(new[] { 90f, 180f, 270f }, seen);
    }

    [Fact]
    public void A_mesh_emits_from_its_vertices_or_on_its_triangles_along_the_normals_and_a_mesh_renderer_from_where_it_stands()
    {
        // A right triangle in the z = 0 plane with sides along x and y, so that being on it comes
        // down to x >= 0, y >= 0 and x + y <= 1.
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) },
            normals = new[] { Vector3.back, Vector3.back, Vector3.back },
            triangles = new[] { 0, 1, 2 },
        };
        Ps.shape.shapeType = ParticleSystemShapeType.Mesh;
        Ps.shape.mesh = mesh;
        Ps.shape.meshShapeType = ParticleSystemMeshShapeType.Vertex;
        foreach (Particle p in EmitAll(30))
        {
            Assert.Contains(p.position, mesh.vertices);
            Assert.Equal(Vector3.back, p.velocity);
        }
        Ps.Clear();
        Ps.shape.meshShapeType = ParticleSystemMeshShapeType.Triangle;
        bool inner = false;
        foreach (Particle p in EmitAll(30))
        {
            Assert.True(p.position.x >= -1e-4f && p.position.y >= -1e-4f && p.position.x + p.position.y <= 1.0001f && p.position.z == 0f, $"{p.position}");
            // Either side of the plane is accepted, since the winding of the triangle points along
            // +z and the vertex normals along -z.
            Assert.Equal(1f, System.Math.Abs(p.velocity.z), 3);
            // Margins of 0.05 from all three sides; one such point in the burst is enough.
            inner |= p.position.x > 0.05f && p.position.y > 0.05f && p.position.x + p.position.y < 0.95f;
        }
        Assert.True(inner, "points inside the triangle, not only on its edges");
        Ps.Clear();
        Ps.shape.meshShapeType = ParticleSystemMeshShapeType.Edge;
        foreach (Particle p in EmitAll(30))
        {
            Vector3 x = p.position;
            // The three edges in turn: x = 0, y = 0 and x + y = 1.
            Assert.True(System.Math.Abs(x.x) < 1e-4f || System.Math.Abs(x.y) < 1e-4f || System.Math.Abs(x.x + x.y - 1f) < 1e-4f, $"on an edge: {x}");
        }

        Ps.Clear();
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(10f, 0f, 0f);
        // The renderer has no mesh of its own; it is found through the filter on the same object.
        holder.AddComponent<MeshFilter>().sharedMesh = mesh;
        Ps.shape.shapeType = ParticleSystemShapeType.MeshRenderer;
        Ps.shape.meshRenderer = holder.AddComponent<MeshRenderer>();
        Ps.shape.meshShapeType = ParticleSystemMeshShapeType.Vertex;
        // The system stands at the origin unturned, so its local positions equal world ones, and
        // taking off the holder's offset must leave a vertex of the mesh.
        foreach (Particle p in EmitAll(10))
            Assert.Contains(p.position - new Vector3(10f, 0f, 0f), mesh.vertices);
    }

    /// <summary>
    /// With scales of 3 on the parent and 2 on the object, Hierarchy uses 3 * 2 = 6 and Local only
    /// the 2. Shape puts the 6 into the birthplaces and leaves the drawn particles at 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 6f, 6f)]
    [InlineData(ParticleSystemScalingMode.Local, 2f, 2f)]
    [InlineData(ParticleSystemScalingMode.Shape, 6f, 1f)]
    public void The_scaling_mode_picks_which_scale_reaches_the_shape_and_the_drawn_particles(ParticleSystemScalingMode mode, float shapeReach, float drawnScale)
    {
        var parent = new GameObject("Parent");
        parent.transform.localScale = Vector3.one * 3f;
        Go.transform.SetParent(parent.transform, false);
        Go.transform.localScale = Vector3.one * 2f;
        Ps.scalingMode = mode;
        Ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        Ps.shape.radius = 1f;
        // Radius 1 from the surface only, so the distance reached equals the scale applied.
        Ps.shape.radiusThickness = 0f;
        Particle p = EmitAll(1)[0];
        Matrix4x4 frame = Ps.SystemMatrix;
        // The matrix is applied to the position before measuring, so it does not matter whether
        // the scale sits in the position, as for Shape, or in the matrix, as for the other two.
        Assert.Equal(shapeReach, frame.MultiplyPoint3x4(p.position).magnitude, 3);
        Assert.Equal(drawnScale, frame.lossyScale.x, 3);
    }
}
