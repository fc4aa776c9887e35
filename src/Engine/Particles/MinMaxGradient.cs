namespace Engine;

/// <summary>
/// A colour of a particle setting: one colour, a gradient over the particle's life, a mix of two colours or two
/// gradients picked per particle by its own random number, or a colour of a gradient at that random time.
/// </summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradientMin;
    public Gradient? gradientMax;

    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = colorMax = color;
        gradientMin = gradientMax = null;
    }

    public MinMaxGradient(Color min, Color max) : this(max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
    }

    public MinMaxGradient(Gradient gradient) : this(Color.white)
    {
        mode = ParticleSystemGradientMode.Gradient;
        gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max) : this(max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
    }

    public Color color
    {
        readonly get => colorMax;
        set => colorMax = value;
    }

    public Gradient? gradient
    {
        readonly get => gradientMax;
        set => gradientMax = value;
    }

    /// <summary>The colour at <paramref name="time"/> (0 to 1 of the life) for a particle whose random number is <paramref name="lerp"/>.</summary>
    public readonly Color Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, lerp),
        ParticleSystemGradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.white,
        ParticleSystemGradientMode.TwoGradients => Color.Lerp(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
        ParticleSystemGradientMode.RandomColor => gradientMax?.Evaluate(lerp) ?? Color.white,
        _ => colorMax,
    };

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
