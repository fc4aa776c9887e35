namespace Client;

public partial class DynamicBoneCtrl
{
    /// <summary>Holds the particles in a plane through the parent normal to one of its axes.</summary>
    public enum FreezeAxis
    {
        None = 0,
        X = 1,
        Y = 2,
        Z = 3,
    }
}
