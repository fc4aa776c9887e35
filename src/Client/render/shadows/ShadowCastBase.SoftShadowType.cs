namespace Client;

public partial class ShadowCastBase
{
    /// <summary>The soft-edge filter of a shadow-map caster.</summary>
    public enum SoftShadowType
    {
        None = 0,
        PCF = 1,
        VSM = 2,
    }
}
