namespace Client.Tests.UI;

/// <summary>Compares floats within a tolerance, for sequence assertions.</summary>
internal sealed class FloatNear : IEqualityComparer<float>
{
    private readonly float _tolerance;

    public FloatNear(float tolerance) => _tolerance = tolerance;

    public bool Equals(float x, float y) => MathF.Abs(x - y) <= _tolerance;

    public int GetHashCode(float obj) => 0;
}
