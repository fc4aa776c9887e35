namespace Engine;

/// <summary>How a shape's arc or edge position is picked: at random, sweeping round, sweeping back and forth, or spread evenly over each emission.</summary>
public enum ParticleSystemShapeMultiModeValue
{
    Random = 0,
    Loop = 1,
    PingPong = 2,
    BurstSpread = 3,
}
