namespace Engine;

/// <summary>The colour space the engine renders in; the engine renders in <see cref="Gamma"/>.</summary>
public enum ColorSpace
{
    Uninitialized = -1,
    Gamma = 0,
    Linear = 1,
}
