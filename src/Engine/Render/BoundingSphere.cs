/*
 * Pairs a centre with a radius, stored unchecked, so a negative radius stays negative.
 */
namespace Engine;

/// <summary>A sphere of a <see cref="CullingGroup"/>.</summary>
public struct BoundingSphere
{
    public Vector3 position;
    public float radius;

    public BoundingSphere(Vector3 pos, float rad)
    {
        position = pos;
        radius = rad;
    }

    /// <summary>
    /// The radius comes from w: (1, 2, 3, 5) gives centre (1, 2, 3) and radius 5.
    /// </summary>
    public BoundingSphere(Vector4 packedSphere)
    {
        position = new Vector3(packedSphere.x, packedSphere.y, packedSphere.z);
        radius = packedSphere.w;
    }
}
