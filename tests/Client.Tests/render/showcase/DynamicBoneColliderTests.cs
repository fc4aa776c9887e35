using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>Sphere and capsule push-out of a particle.</summary>
public sealed class DynamicBoneColliderTests : IDisposable
{
    public DynamicBoneColliderTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    [Theory]
    // height 1, radius 0.5: a sphere; a particle at y 0.6 lies outside it
    [InlineData(1f, 0f, 0.6f, 0f, 0f, 0.6f, 0f)]
    [InlineData(1f, 0.2f, 0f, 0f, 0.5f, 0f, 0f)]
    // height 2: a capsule with end centres at ±0.5; y 0.9 is within reach of the upper end
    [InlineData(2f, 0f, 0.9f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, -0.9f, 0f, 0f, -1f, 0f)]
    [InlineData(2f, 0.1f, 0.3f, 0f, 0.5f, 0.3f, 0f)]   // the interior pushes sideways
    [InlineData(2f, 0f, 0f, 0f, 0f, 0f, 0f)]           // exactly on the axis: not moved
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]           // exactly at the centre: not moved
    public void A_particle_is_pushed_to_the_collider_surface(float height, float x, float y, float z, float ex, float ey, float ez)
    {
        DynamicBoneCollider c = new GameObject("c").AddComponent<DynamicBoneCollider>();
        c.m_Height = height;
        var pos = new Vector3(x, y, z);
        c.Collide(ref pos, 0f);
        DynamicBoneChainTests.AssertNear(new Vector3(ex, ey, ez), pos);
    }

    [Fact]
    public void The_radius_scales_with_the_object_and_adds_the_particle_radius()
    {
        GameObject go = new("c");
        go.transform.position = new Vector3(1f, 0f, 0f);
        go.transform.localScale = new Vector3(-2f, 1f, 1f);
        DynamicBoneCollider c = go.AddComponent<DynamicBoneCollider>();
        var pos = new Vector3(1f, 0.5f, 0f);
        c.Collide(ref pos, 0.25f);
        DynamicBoneChainTests.AssertNear(new Vector3(1f, 1.25f, 0f), pos);
    }
}
