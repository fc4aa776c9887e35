namespace Engine;

/// <summary>
/// A value of a particle setting: one constant, a curve over the particle's life (times 0 to 1, scaled by
/// <see cref="curveMultiplier"/>), or a value between two constants or two curves picked per particle by its own
/// random number (the same number all its life, so each particle keeps its place between the two).
/// </summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public float curveMultiplier;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constantMax = constant;
        curveMultiplier = 1f;
        curveMin = curveMax = null;
    }

    public MinMaxCurve(float min, float max) : this(max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this(0f)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this(multiplier, max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMin = min;
    }

    public float constant
    {
        readonly get => constantMax;
        set => constantMax = value;
    }

    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set => curveMax = value;
    }

    /// <summary>The value at <paramref name="time"/> (0 to 1 of the life) for a particle whose random number is <paramref name="lerp"/>.</summary>
    public readonly float Evaluate(float time, float lerp = 1f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => Mathf.Lerp(constantMin, constantMax, lerp),
        ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => Mathf.Lerp(curveMin?.Evaluate(time) ?? 0f, curveMax?.Evaluate(time) ?? 0f, lerp) * curveMultiplier,
        _ => constantMax,
    };

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
