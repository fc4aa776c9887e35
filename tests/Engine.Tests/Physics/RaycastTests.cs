/*
 * Places colliders in a scene, casts rays at them and compares the hits with distances, points and
 * normals worked out by hand. Shape builds one object with its collider, the test then adjusts the
 * collider, and the ray goes either through the static Physics queries or through the collider's
 * own Raycast. The static queries search whatever is in the scene, so the expected results hold
 * only while no other collider lies on the ray. Near compares vectors within a tolerance, and
 * Names turns a hit list into object names so that order can be checked.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>Rays against boxes, spheres and meshes under rotation and scale; layer masks, distance limits and
/// colliders that are off.</summary>
public sealed class RaycastTests : EngineTestBase
{
    /// <summary>
    /// Starts at y = 100 over the origin, so a hit on a surface at height h has distance 100 - h.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0f, 100f, 0f), Vector3.down);

    /// <summary>
    /// Sets the transform before adding the collider and leaves the collider's own size at its
    /// default: a box is then one unit wide per unit of scale, a sphere has radius 0.5. Tests that
    /// need other values set them on the returned collider.
    /// </summary>
    private static T Shape<T>(string name, Vector3 position, Vector3 euler, Vector3 scale, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(euler.x, euler.y, euler.z);
        go.transform.localScale = scale;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Compares the length of the difference, not each component, so the tolerance is an absolute
    /// distance in world units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Expected distances come from half extents: scale 40 on y puts the top at 20, so 100 - 20 =
    /// 80. In the 45° row the face at x = 1 is at 5√2 - 1 ≈ 6.07, giving 101 - 5√2 ≈ 93.93. In the
    /// last row the z scale 4 ends up along x, so the ray stops at x = -2 after 98 units.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, Vector3> BoxRows => new()
    {
        // origin, direction, box euler, box scale, expected distance, expected normal
        { new Vector3(0, 100, 0), Vector3.down, Vector3.zero, Vector3.one * 10f, 95f, Vector3.up },
        { new Vector3(0, 100, 0), Vector3.down, Vector3.zero, new Vector3(2, 40, 2), 80f, Vector3.up },
        // a box turned 45° about z has its top ridge 5√2 above its centre; one unit aside the face is one unit lower
        { new Vector3(1, 100, 0), Vector3.down, new Vector3(0, 0, 45), Vector3.one * 10f, 101f - 5f * MathF.Sqrt(2f), new Vector3(0.7071f, 0.7071f, 0) },
        // from the side, along +x, through a box stretched along x
        { new Vector3(-100, 0, 0), Vector3.right, Vector3.zero, new Vector3(20, 1, 1), 90f, Vector3.left },
        // a box turned 90° about y swaps its x and z extents
        { new Vector3(-100, 0, 0), Vector3.right, new Vector3(0, 90, 0), new Vector3(20, 1, 4), 98f, Vector3.left },
    };

    [Theory]
    [MemberData(nameof(BoxRows))]
    public void A_ray_meets_a_box_at_its_turned_and_scaled_face(Vector3 origin, Vector3 direction, Vector3 euler, Vector3 scale, float distance, Vector3 normal)
    {
        BoxCollider box = Shape<BoxCollider>("Box", Vector3.zero, euler, scale);
        Assert.True(global::Engine.Physics.Raycast(new Ray(origin, direction), out RaycastHit hit));
        Assert.Equal(distance, hit.distance, 3);
        Near(origin + direction * distance, hit.point);
        // The table writes the slanted normal as 0.7071 rounded, so it is normalised before the
        // comparison.
        Near(normal.normalized, hit.normal);
        Assert.Same(box, hit.collider);
        Assert.Same(box.gameObject, hit.gameObject);
        Assert.Same(box.transform, hit.transform);
    }

    [Fact]
    public void A_box_with_an_off_centre_and_a_flat_box_are_hit_where_they_lie()
    {
        // With scale 2 the box reaches one unit above its centre, so the ray over the origin meets
        // it at y = 1, distance 99. The centre offset must be scaled as well: unscaled, the box
        // would sit at x = 5 and the ray would miss it.
        BoxCollider box = Shape<BoxCollider>("Box", new Vector3(10, 0, 0), Vector3.zero, Vector3.one * 2f);
        box.center = new Vector3(-5, 0, 0); // local: world centre x = 10 - 10 = 0
        Assert.True(global::Engine.Physics.Raycast(Down, out RaycastHit hit));
        Assert.Equal(99f, hit.distance, 3);

        box.center = Vector3.zero;
        // a ground rectangle: size (1, 0, 1) scaled to 64 × 48 and moved to cover (0..64, 0..48)
        BoxCollider ground = Shape<BoxCollider>("Ground", new Vector3(32, 0, 24), Vector3.zero, new Vector3(64, 1, 48));
        // A zero y size leaves no thickness at all, so entry and exit of the ray fall on the same
        // plane y = 0 and must still count as a hit.
        ground.size = new Vector3(1, 0, 1);
        Assert.True(global::Engine.Physics.Raycast(new Ray(new Vector3(60, 50, 40), Vector3.down), out hit));
        Assert.Same(ground, hit.collider);
        Near(new Vector3(60, 0, 40), hit.point);
        // x = 70 lies past the rectangle's edge at 64, and the first box around x = 10 is not in
        // the way either.
        Assert.False(global::Engine.Physics.Raycast(new Ray(new Vector3(70, 50, 40), Vector3.down), out _));
        Assert.True(global::Engine.Physics.Raycast(new Ray(new Vector3(60, -50, 40), Vector3.up), out hit), "a flat box is hit from below too");
        Near(Vector3.down, hit.normal);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 95f)]   // radius 5
    [InlineData(1f, 3f, 2f, 85f)]   // the largest scale factor counts: radius 15
    [InlineData(-2f, 1f, 1f, 90f)]  // a mirroring scale still scales the radius
    public void A_sphere_grows_with_its_largest_scale_factor(float sx, float sy, float sz, float distance)
    {
        // The rotation is there to show that it changes nothing for a sphere. The factor is taken
        // by magnitude: -2 gives radius 10, so the top is met after 90 units.
        SphereCollider sphere = Shape<SphereCollider>("Ball", Vector3.zero, new Vector3(30, 40, 0), new Vector3(sx, sy, sz));
        sphere.radius = 5f;
        Assert.True(global::Engine.Physics.Raycast(Down, out RaycastHit hit));
        Assert.Equal(distance, hit.distance, 3);
        Near(Vector3.up, hit.normal);
    }

    [Fact]
    public void A_sphere_hit_off_its_axis_reports_the_normal_at_the_surface()
    {
        // A 3-4-5 triangle: the ray passes 3 units beside the centre of a sphere of radius 5, so
        // it enters 4 units before the centre, at z = 10 - 4 = 6. The normal is (3, 0, -4) / 5.
        SphereCollider sphere = Shape<SphereCollider>("Ball", new Vector3(0, 0, 10), Vector3.zero, Vector3.one);
        sphere.radius = 5f;
        var ray = new Ray(new Vector3(3, 0, -100), Vector3.forward);
        // Asks this collider directly, which takes an explicit distance limit and does not search
        // the scene.
        Assert.True(sphere.Raycast(ray, out RaycastHit hit, 1000f));
        Near(new Vector3(3, 0, 6), hit.point);
        Near(new Vector3(0.6f, 0, -0.8f), hit.normal);
    }

    private static Mesh Quad()
    {
        // A unit square on the x/z plane facing up: clockwise seen from above (+y).
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The normals follow from the triangle winding, so checking them later confirms which side
        // is the front.
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void A_mesh_collider_takes_its_triangles_into_world_space_and_hits_front_faces_only()
    {
        Mesh quad = Quad();
        Assert.True(Vector3.Dot(quad.normals[0], Vector3.up) > 0.99f, "the fixture quad faces up");
        // Scaled, the quad reaches 100 along local x and 5 along local z. Local +x points along
        // world (0.707, 0, -0.707), so (160, -60) lies about 84.9 along the strip and is on it,
        // while (100, 60) lies about 42.4 across it and is off.
        MeshCollider mc = Shape<MeshCollider>("Quad", new Vector3(100, 0, 0), new Vector3(0, 45, 0), new Vector3(200, 1, 10));
        mc.sharedMesh = quad;

        // turned 45° about y and stretched along its x: world (100 + 60, -, 60) lies on it, (100, -, 60) does not
        Assert.True(global::Engine.Physics.Raycast(new Ray(new Vector3(160, 50, -60), Vector3.down), out RaycastHit hit));
        Near(new Vector3(160, 0, -60), hit.point);
        Near(Vector3.up, hit.normal);
        Assert.False(global::Engine.Physics.Raycast(new Ray(new Vector3(100, 50, 60), Vector3.down), out _));

        var fromBelow = new Ray(new Vector3(160, -50, -60), Vector3.up);
        Assert.False(global::Engine.Physics.Raycast(fromBelow, out _), "the back face is not hit");
        // The switch is static and so applies to queries in general, not just to this collider.
        // With it on, the normal of a back-face hit is turned towards the ray: down here, although
        // the quad faces up.
        global::Engine.Physics.queriesHitBackfaces = true;
        Assert.True(global::Engine.Physics.Raycast(fromBelow, out hit));
        Near(Vector3.down, hit.normal);
    }

    [Fact]
    public void A_mesh_collider_without_its_own_mesh_uses_the_filter_and_a_mirrored_one_keeps_its_front()
    {
        // The collider exists before the filter does, so it has to find the filter's mesh later
        // than its own creation. A scale of -1 on x reverses the triangle winding in world space;
        // without allowing for that, the top would count as a back face and the ray from above
        // would miss.
        MeshCollider mc = Shape<MeshCollider>("Plane", Vector3.zero, Vector3.zero, new Vector3(-1, 1, 1));
        mc.gameObject.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Plane);
        Assert.True(global::Engine.Physics.Raycast(new Ray(new Vector3(4, 10, 4), Vector3.down), out RaycastHit hit));
        Assert.Equal(10f, hit.distance, 3);
        Near(Vector3.up, hit.normal);
        Assert.False(global::Engine.Physics.Raycast(new Ray(new Vector3(6, 10, 0), Vector3.down), out _), "the plane is 10 units wide");
    }

    [Fact]
    public void RaycastAll_gives_every_hit_nearest_first_within_the_distance_and_the_mask()
    {
        TagManager.DefineLayer(8, "Ground");
        // Created farthest first, so creation order cannot pass for sorted order. The hit
        // distances are 49 for Near, 79.5 for Middle and 99 for Far, which is why a limit of 90
        // drops only Far and a limit of 10 leaves nothing.
        Shape<BoxCollider>("Far", new Vector3(0, 0, 0), Vector3.zero, Vector3.one * 2f);
        Shape<BoxCollider>("Near", new Vector3(0, 50, 0), Vector3.zero, Vector3.one * 2f);
        Shape<SphereCollider>("Middle", new Vector3(0, 20, 0), Vector3.zero, Vector3.one, layer: 8);

        Assert.Equal(new[] { "Near", "Middle", "Far" }, Names(global::Engine.Physics.RaycastAll(Down, 1000f, global::Engine.Physics.AllLayers)));
        Assert.Equal(new[] { "Near", "Middle" }, Names(global::Engine.Physics.RaycastAll(Down, 90f, global::Engine.Physics.AllLayers)));
        Assert.Equal(new[] { "Middle" }, Names(global::Engine.Physics.RaycastAll(Down, 1000f, 1 << 8)));
        // The inverted mask keeps each layer except 8, the complement of the query before it.
        Assert.Equal(new[] { "Near", "Far" }, Names(global::Engine.Physics.RaycastAll(Down, 1000f, ~(1 << 8))));
        Assert.Empty(global::Engine.Physics.RaycastAll(Down, 10f, global::Engine.Physics.AllLayers));
        Assert.True(global::Engine.Physics.Raycast(Down, out RaycastHit nearest, 1000f, 1 << 8));
        Assert.Equal("Middle", nearest.gameObject!.name);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_destroyed_objects_and_the_ignore_layer_are_not_hit()
    {
        // Five boxes stand in one column under the ray, so each absence from the result has to
        // come from that object's own state and not from its place.
        BoxCollider off = Shape<BoxCollider>("Off", new Vector3(0, 50, 0), Vector3.zero, Vector3.one);
        BoxCollider hidden = Shape<BoxCollider>("Hidden", new Vector3(0, 40, 0), Vector3.zero, Vector3.one);
        BoxCollider gone = Shape<BoxCollider>("Gone", new Vector3(0, 30, 0), Vector3.zero, Vector3.one);
        Shape<BoxCollider>("Ignored", new Vector3(0, 20, 0), Vector3.zero, Vector3.one, layer: 2);
        Shape<BoxCollider>("Seen", new Vector3(0, 10, 0), Vector3.zero, Vector3.one);
        var parent = new GameObject("Parent");
        // Keeps the world position, so hidden stays on the ray and can be switched off through its
        // parent alone.
        hidden.transform.SetParent(parent.transform, true);

        off.enabled = false;
        parent.SetActive(false);
        Object.DestroyImmediate(gone.gameObject);

        // Without a mask argument the query leaves out layer 2, so Ignored is missing although it
        // is enabled and lies on the ray.
        Assert.Equal(new[] { "Seen" }, Names(global::Engine.Physics.RaycastAll(Down)));
        // The collider's own Raycast honours enabled too, not just the scene query.
        Assert.False(off.Raycast(Down, out _, 1000f));

        off.enabled = true;
        parent.SetActive(true);
        // Switching back on restores both objects, while the destroyed one stays gone.
        Assert.Equal(new[] { "Off", "Hidden", "Seen" }, Names(global::Engine.Physics.RaycastAll(Down)));
    }

    [Theory]
    [InlineData(0f, 100f, 0f, true)]     // from above
    [InlineData(0f, 0f, 0f, false)]      // from inside the box
    [InlineData(0f, -100f, 0f, false)]   // the box lies behind the origin
    [InlineData(20f, 100f, 0f, false)]   // beside it
    public void A_ray_hits_only_what_lies_ahead_of_its_origin_outside_the_shape(float x, float y, float z, bool hits)
    {
        // The box (half extent 5) and the ball (radius 3) share a centre, so an origin at zero is
        // inside both, and both must refuse the hit for the query to return false.
        Shape<BoxCollider>("Box", Vector3.zero, Vector3.zero, Vector3.one * 10f);
        SphereCollider s = Shape<SphereCollider>("Ball", new Vector3(0, 0, 0), Vector3.zero, Vector3.one);
        s.radius = 3f;
        Assert.Equal(hits, global::Engine.Physics.Raycast(new Vector3(x, y, z), Vector3.down, out _));
    }

    [Fact]
    public void Bounds_follow_the_transform()
    {
        // The quarter turn swaps the x and z sizes, so (4, 2, 8) becomes (8, 2, 4).
        BoxCollider box = Shape<BoxCollider>("Box", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(4, 2, 8));
        Near(new Vector3(10, 0, 0), box.bounds.center);
        Near(new Vector3(8, 2, 4), box.bounds.size);
        // The bounds use the same largest-factor rule as the ray test: radius 0.5 × 4 gives a cube
        // of side 4, not a box stretched along y.
        SphereCollider s = Shape<SphereCollider>("Ball", new Vector3(0, 5, 0), Vector3.zero, new Vector3(1, 4, 1));
        Near(new Vector3(4, 4, 4), s.bounds.size);
    }

    [Fact]
    public void A_flat_box_collider_read_from_scene_text_is_hit()
    {
        const string json = """
        {
          "objects": [
            { "id": 1, "name": "PlaneCollider", "components": [
                { "type": "Transform", "fields": { "localPosition": [32, 0, 24], "localScale": [64, 1, 48] } },
                { "type": "BoxCollider", "fields": { "center": [0, 0, 0], "size": [1, 0, 1] } } ] }
          ]
        }
        """;
        GameObject plane = SceneLoader.Instantiate(json)!;
        // The rectangle covers 0..64 by 0..48, so (63, 47) is just inside its far corner and is
        // hit only if both position and scale were read.
        Assert.True(global::Engine.Physics.Raycast(new Ray(new Vector3(63, 10, 47), Vector3.down), out RaycastHit hit));
        Assert.Same(plane.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(new Vector3(1, 0, 1), hit.collider!.GetComponent<BoxCollider>()!.size);
    }

    /// <summary>
    /// Keeps the order of the hits, which the nearest-first checks depend on.
    /// </summary>
    private static string[] Names(RaycastHit[] hits) => hits.Select(h => h.gameObject!.name).ToArray();
}
