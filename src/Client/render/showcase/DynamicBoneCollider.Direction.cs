namespace Client;

public partial class DynamicBoneCollider
{
    /// <summary>The local axis of a capsule collider.</summary>
    public enum Direction
    {
        X = 0,
        Y = 1,
        Z = 2,
    }
}
