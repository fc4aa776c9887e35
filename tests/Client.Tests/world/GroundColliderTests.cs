using Engine;

namespace Client.Tests.World;

/// <summary>The ground collider after a map load: a flat unit box on "Background/PlaneCollider", scaled and moved by
/// the map manager, catches a downward ray anywhere over the map's plane and nowhere beside it.</summary>
public sealed class GroundColliderTests : IDisposable
{
    private readonly MapWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(64f, 48f, true)]
    [InlineData(127f, 95f, true)]
    [InlineData(129f, 48f, false)]
    [InlineData(64f, -1f, false)]
    public void A_ray_from_above_meets_the_ground_only_over_the_plane(float x, float z, bool hits)
    {
        BoxCollider ground = _world.PlaneCollider.gameObject.AddComponent<BoxCollider>();
        ground.size = new Vector3(1f, 0f, 1f);
        _world.AddTinyMap(7);
        _world.Start();
        MapWorld.Map.LoadMap(7, 0, 0, null);

        bool hit = Physics.Raycast(new Ray(new Vector3(x, 500f, z), Vector3.down), out RaycastHit info, 100000f);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Same(ground, info.collider);
        Assert.Equal(new Vector3(x, 0f, z), info.point);
        Assert.Equal(500f, info.distance, 3);
    }
}
