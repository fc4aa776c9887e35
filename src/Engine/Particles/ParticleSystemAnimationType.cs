namespace Engine;

/// <summary>Whether the texture-sheet frames run through the whole sheet or one row of it.</summary>
public enum ParticleSystemAnimationType
{
    WholeSheet = 0,
    SingleRow = 1,
}
