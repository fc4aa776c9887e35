/*
 * Tests the mesh that the particle renderer builds, without drawing it: GetDrawData takes a camera
 * and returns the mesh and its matrix, or false when there is nothing to draw. The tests read
 * vertices, colours and triangles directly and so rely on their layout: four vertices per quad,
 * from 0 to 1 along its up axis and from 0 to 3 along its right axis, with 0 and 2 on a diagonal.
 * The mesh has room for maxParticles, not just for those alive. The last test turns to how being
 * seen by a camera decides whether a system goes on simulating.
 */
namespace Engine.Tests.Particles;

public sealed class ParticleRendererTests : ParticleFixture
{
    /// <summary>
    /// Stands 10 units back on the z axis whatever the rotation; several tests count on that
    /// distance or side.
    /// </summary>
    private Camera MakeCamera(Quaternion rotation)
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>()!;
    }

    /// <summary>
    /// The second yaw turns the camera away from the particles; the quads must still face along its
    /// view direction, as GetDrawData itself does not cull.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Each_particle_is_a_quad_of_its_size_and_colour_facing_the_camera(float yaw)
    {
        Camera cam = MakeCamera(Quaternion.Euler(0f, yaw, 0f));
        Ps.maxParticles = 5;
        Ps.startSize = 2f;
        Ps.startColor = Color.red;
        Ps.startSpeed = 0f;
        Ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Go.transform.position = new Vector3(1f, 2f, 3f);
        Ps.Emit(2);
        var r = Go.GetComponent<ParticleSystemRenderer>()!;

        Assert.True(r.GetDrawData(cam, out Mesh mesh, out Matrix4x4 toWorld));
        // World-space particles already hold world positions, so the object's own offset must not
        // be applied a second time.
        Assert.Equal(Matrix4x4.identity, toWorld);
        // Room for 5 particles at 4 vertices each, though only 2 are alive.
        Assert.Equal(20, mesh.vertexCount);
        Vector3[] v = mesh.vertices;
        Vector3 across = v[2] - v[0];
        // The diagonal of a square of side 2 is 2 * sqrt(2), and it has to lie at right angles to
        // the view direction.
        Assert.Equal(2f * MathF.Sqrt(2f), across.magnitude, 3);
        Assert.Equal(0f, Vector3.Dot(across, cam.transform.forward), 3);
        // The middle of the diagonal is the particle's position.
        Assert.Equal(new Vector3(1f, 2f, 3f), (v[0] + v[2]) * 0.5f);
        Assert.Equal(Color.red, mesh.colors[3]);
        // The unused quads collapse onto a live particle with no colour.
        Assert.Equal(v[19], v[18]);
        Assert.Equal(default, mesh.colors[19]);
        // Two triangles of 3 indices for each of the 5 quads; the unused ones stay in the list,
        // but with no area they draw nothing.
        Assert.Equal(30, mesh.triangles.Length);
    }

    [Fact]
    public void The_mesh_is_kept_between_frames_and_rebuilt_only_when_the_maximum_changes()
    {
        Camera cam = MakeCamera(Quaternion.identity);
        var r = Go.GetComponent<ParticleSystemRenderer>()!;
        Ps.Emit(1);
        r.GetDrawData(cam, out Mesh first, out _);
        // The particle has moved on by a step, so the second call must write new data into the
        // same mesh object.
        Run(1);
        r.GetDrawData(cam, out Mesh second, out _);
        Assert.Same(first, second);
        // 1000 particles, the maximum when none is set, times 4 vertices; lowering it to 10 gives
        // 40.
        Assert.Equal(4000, r.MeshCapacity);
        Ps.maxParticles = 10;
        r.GetDrawData(cam, out _, out _);
        Assert.Equal(40, r.MeshCapacity);
        Ps.Clear();
        // An empty system reports that there is nothing to draw, even though its mesh still
        // exists.
        Assert.False(r.GetDrawData(cam, out _, out _));
    }

    /// <summary>
    /// No simulation space is set here, so this also pins local as the default. The vertices stay
    /// relative to the object and the matrix carries its position, while the bounds are in world
    /// space.
    /// </summary>
    [Fact]
    public void Local_particles_are_drawn_through_the_object_matrix()
    {
        Camera cam = MakeCamera(Quaternion.identity);
        Go.transform.position = new Vector3(4f, 0f, 0f);
        Ps.Emit(1);
        var r = Go.GetComponent<ParticleSystemRenderer>()!;
        Assert.True(r.GetDrawData(cam, out _, out Matrix4x4 toWorld));
        Assert.Equal(Go.transform.localToWorldMatrix, toWorld);
        Assert.True(r.bounds.Contains(new Vector3(4f, 0f, 0f)));
    }

    /// <summary>
    /// Alignment matters only for plain billboards, so the other modes appear once with View.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemRenderMode.Billboard, ParticleSystemRenderSpace.View)]
    [InlineData(ParticleSystemRenderMode.Billboard, ParticleSystemRenderSpace.World)]
    [InlineData(ParticleSystemRenderMode.Billboard, ParticleSystemRenderSpace.Local)]
    [InlineData(ParticleSystemRenderMode.Billboard, ParticleSystemRenderSpace.Facing)]
    [InlineData(ParticleSystemRenderMode.Billboard, ParticleSystemRenderSpace.Velocity)]
    [InlineData(ParticleSystemRenderMode.Stretch, ParticleSystemRenderSpace.View)]
    [InlineData(ParticleSystemRenderMode.HorizontalBillboard, ParticleSystemRenderSpace.View)]
    [InlineData(ParticleSystemRenderMode.VerticalBillboard, ParticleSystemRenderSpace.View)]
    [InlineData(ParticleSystemRenderMode.Mesh, ParticleSystemRenderSpace.View)]
    [InlineData(ParticleSystemRenderMode.None, ParticleSystemRenderSpace.View)]
    public void The_render_mode_and_alignment_give_each_quad_its_axes(ParticleSystemRenderMode mode, ParticleSystemRenderSpace alignment)
    {
        // A camera above and in front, looking down at 30 degrees; the object turned 90 degrees about y; one
        // particle of size 2 at (0, 0, 5) moving up at 3 units a second.
        Camera cam = MakeCamera(Quaternion.Euler(30f, 0f, 0f));
        // The particle lies 5 down and 10 along from here, an angle of 26.6 degrees, while the
        // camera looks down at 30. That gap of 3.4 degrees is what tells Facing from View under
        // the 0.1 degree tolerance.
        cam.transform.position = new Vector3(0f, 5f, -5f);
        Go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Ps.startSize = 2f;
        // Placed directly instead of emitted, so that position and velocity are exact.
        Ps.SetParticles(new[] { new Particle { position = new Vector3(0f, 0f, 5f), velocity = new Vector3(0f, 3f, 0f), startSize = 2f, startLifetime = 9f, remainingLifetime = 9f, startColor = Color.white } }, 1);
        var r = Go.GetComponent<ParticleSystemRenderer>()!;
        r.renderMode = mode;
        r.alignment = alignment;
        r.lengthScale = 1f;
        r.velocityScale = 1f;
        // Set in all cases, but the checks expect it to matter in Mesh mode alone.
        r.mesh = Primitives.GetMesh(PrimitiveType.Cube);
        bool drawn = r.GetDrawData(cam, out Mesh mesh, out _);
        Assert.Equal(mode != ParticleSystemRenderMode.None, drawn);
        if (!drawn) return;
        Vector3[] v = mesh.vertices;
        if (mode == ParticleSystemRenderMode.Mesh)
        {
            // In Mesh mode a particle takes a whole copy of the cube, 24 vertices, in place of 4.
            Assert.Equal(Ps.maxParticles * 24, mesh.vertexCount);
            Vector3 centre = Vector3.zero;
            // A cube is symmetric, so the mean of its vertices is its centre and must be the
            // particle's position.
            for (int k = 0; k < 24; k++) centre += v[k] / 24f;
            Assert.True((centre - new Vector3(0f, 0f, 5f)).magnitude < 1e-4f, $"centre {centre}");
            // The unit cube at size 2: its corners sqrt(3) from the middle.
            Assert.Equal(MathF.Sqrt(3f), (v[0] - centre).magnitude, 3);
            return;
        }
        // Edges of the quad from vertex 0 give its axes and its size; a different vertex order
        // would break these checks.
        Vector3 right = (v[3] - v[0]).normalized, up = (v[1] - v[0]).normalized;
        float width = (v[3] - v[0]).magnitude, height = (v[1] - v[0]).magnitude;
        Vector3 toCam = (cam.transform.position - new Vector3(0f, 0f, 5f)).normalized;
        (Vector3 expectRight, Vector3 expectUp) = (mode, alignment) switch
        {
            (ParticleSystemRenderMode.Stretch, _) => (Vector3.Cross(Vector3.up, cam.transform.forward).normalized, Vector3.up),
            (ParticleSystemRenderMode.HorizontalBillboard, _) => (Vector3.right, Vector3.forward),
            (ParticleSystemRenderMode.VerticalBillboard, _) => (Vector3.right, Vector3.up),
            (_, ParticleSystemRenderSpace.World) => (Vector3.right, Vector3.up),
            (_, ParticleSystemRenderSpace.Local) => (Go.transform.right, Go.transform.up),
            (_, ParticleSystemRenderSpace.Facing) => (Vector3.Cross(cam.transform.up, -toCam).normalized, Vector3.Cross(-toCam, Vector3.Cross(cam.transform.up, -toCam).normalized).normalized),
            (_, ParticleSystemRenderSpace.Velocity) => (Vector3.Cross(Vector3.up, cam.transform.forward).normalized, Vector3.up),
            _ => (cam.transform.right, cam.transform.up),
        };
        Assert.True(Vector3.Angle(expectRight, right) < 0.1f, $"right {right}, expected {expectRight}");
        Assert.True(Vector3.Angle(expectUp, up) < 0.1f, $"up {up}, expected {expectUp}");
        Assert.Equal(2f, width, 3);
        // Stretched: length scale 1 times the size plus velocity scale 1 times the speed, ending at the particle.
        Assert.Equal(mode == ParticleSystemRenderMode.Stretch ? 5f : 2f, height, 3);
        // Vertices 1 and 2 are the leading edge, so the quad trails 5 units behind the particle
        // instead of being centred on it.
        if (mode == ParticleSystemRenderMode.Stretch) Assert.Equal(new Vector3(0f, 0f, 5f), (v[1] + v[2]) * 0.5f);
    }

    /// <summary>
    /// The arrays list the emission index of each quad in the order written. From the camera at z =
    /// -10 the distances are 15, 30 and 11, so by distance the farthest, index 1, comes first.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemSortMode.None, new[] { 0, 1, 2 })]
    [InlineData(ParticleSystemSortMode.Distance, new[] { 1, 0, 2 })]
    [InlineData(ParticleSystemSortMode.OldestInFront, new[] { 2, 1, 0 })]
    [InlineData(ParticleSystemSortMode.YoungestInFront, new[] { 0, 1, 2 })]
    public void Quads_are_written_in_sort_order_the_last_in_front(ParticleSystemSortMode sort, int[] drawOrder)
    {
        Camera cam = MakeCamera(Quaternion.identity);
        Ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Ps.startSpeed = 0f;
        Ps.shape.enabled = false;
        float[] depths = { 5f, 20f, 1f }; // emitted in this order: oldest first
        foreach (float z in depths)
        {
            // Particles in world space stay where they were born while the emitter moves on. No
            // step runs between the births, so age order here is emission order.
            Go.transform.position = new Vector3(0f, 0f, z);
            Ps.Emit(1);
        }
        var r = Go.GetComponent<ParticleSystemRenderer>()!;
        r.sortMode = sort;
        Assert.True(r.GetDrawData(cam, out Mesh mesh, out _));
        Vector3[] v = mesh.vertices;
        // Opposite corners average to the quad's centre, whose z names the particle. The exact
        // lookup works because these depths come through without rounding; a miss would give -1
        // and fail.
        int[] order = Enumerable.Range(0, 3).Select(q => Array.IndexOf(depths, (v[q * 4] + v[q * 4 + 2]).z * 0.5f)).ToArray();
        Assert.Equal(drawOrder, order);
    }

    /// <summary>
    /// The last number is the count after 6 steps at one birth per step. Automatic pauses a looping
    /// system but keeps a non-looping one running, hence its two rows.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemCullingMode.AlwaysSimulate, true, 6)]
    [InlineData(ParticleSystemCullingMode.Pause, true, 1)]
    [InlineData(ParticleSystemCullingMode.PauseAndCatchup, true, 1)]
    [InlineData(ParticleSystemCullingMode.Automatic, true, 1)]
    [InlineData(ParticleSystemCullingMode.Automatic, false, 6)]
    public void A_system_no_camera_draws_pauses_by_its_culling_mode_and_a_caught_up_one_makes_up_the_time(ParticleSystemCullingMode mode, bool loop, int whileUnseen)
    {
        RenderSystem.Headless();
        MakeCamera(Quaternion.identity); // looks down +z from z = -10
        // Behind the camera, so it cannot be seen.
        Go.transform.position = new Vector3(0f, 0f, -50f);
        Ps.cullingMode = mode;
        Ps.loop = loop;
        // Long enough that the non-looping system does not finish during the test.
        Ps.duration = 100f;
        Ps.startSpeed = 0f;
        Ps.Play();
        Run(6); // one particle from the first step, then the renderer is found unseen
        Assert.Equal(whileUnseen, Ps.particleCount);
        Go.transform.position = new Vector3(0f, 0f, 5f);
        Run(2); // seen again: the first frame draws it, the next steps on
        // The first of the two steps still finds it unseen (the frame before did not draw it); a paused system
        // then steps once, the others are where always simulating would have them.
        bool pauses = mode == ParticleSystemCullingMode.Pause || (mode == ParticleSystemCullingMode.Automatic && loop);
        // PauseAndCatchup is left out of the pausing modes on purpose: it stood at 1 while unseen,
        // but ends at 8 like a system that ran all along.
        Assert.Equal(pauses ? whileUnseen + 1 : 8, Ps.particleCount);
    }
}
