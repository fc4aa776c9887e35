namespace Client;

public partial class DynamicBoneCtrl
{
    /// <summary>Decides the particles' damping, stiffness and weight.</summary>
    public enum MaterialElasticity
    {
        SoftBone = 0,
        Cloth = 1,
    }
}
