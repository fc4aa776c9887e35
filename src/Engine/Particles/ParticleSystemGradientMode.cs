namespace Engine;

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour: one colour, a gradient, a random mix of two colours or two gradients, or a random colour of a gradient.</summary>
public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
    RandomColor = 4,
}
