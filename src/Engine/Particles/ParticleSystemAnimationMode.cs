namespace Engine;

/// <summary>Where texture-sheet frames come from: a grid of tiles over the texture, or a list of sprites.</summary>
public enum ParticleSystemAnimationMode
{
    Grid = 0,
    Sprites = 1,
}
