namespace Engine;

/// <summary>Which scale of the object applies: the whole hierarchy's, the object's own, or the shape's positions only.</summary>
public enum ParticleSystemScalingMode
{
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}
