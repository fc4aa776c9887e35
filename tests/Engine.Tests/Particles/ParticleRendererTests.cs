namespace Engine.Tests.Particles;

public sealed class ParticleRendererTests : ParticleFixture
{
    private Camera MakeCamera(Quaternion rotation)
    {
        var go = new GameObject("Camera");
        go.transform.position = new Vector3(0f, 0f, -10f);
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>()!;
    }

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
        Assert.Equal(Matrix4x4.identity, toWorld);
        Assert.Equal(20, mesh.vertexCount);
        Vector3[] v = mesh.vertices;
        Vector3 across = v[2] - v[0];
        Assert.Equal(2f * MathF.Sqrt(2f), across.magnitude, 3);
        Assert.Equal(0f, Vector3.Dot(across, cam.transform.forward), 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), (v[0] + v[2]) * 0.5f);
        Assert.Equal(Color.red, mesh.colors[3]);
        // The unused quads collapse onto a live particle with no colour.
        Assert.Equal(v[19], v[18]);
        Assert.Equal(default, mesh.colors[19]);
        Assert.Equal(30, mesh.triangles.Length);
    }

    [Fact]
    public void The_mesh_is_kept_between_frames_and_rebuilt_only_when_the_maximum_changes()
    {
        Camera cam = MakeCamera(Quaternion.identity);
        var r = Go.GetComponent<ParticleSystemRenderer>()!;
        Ps.Emit(1);
        r.GetDrawData(cam, out Mesh first, out _);
        Run(1);
        r.GetDrawData(cam, out Mesh second, out _);
        Assert.Same(first, second);
        Assert.Equal(4000, r.MeshCapacity);
        Ps.maxParticles = 10;
        r.GetDrawData(cam, out _, out _);
        Assert.Equal(40, r.MeshCapacity);
        Ps.Clear();
        Assert.False(r.GetDrawData(cam, out _, out _));
    }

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
}
