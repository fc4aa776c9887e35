namespace Engine;

/// <summary>How a <see cref="MinMaxCurve"/> gives its value: one constant, a curve, a random value between two curves or between two constants.</summary>
public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}
