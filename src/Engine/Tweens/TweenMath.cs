/*
 * Gives TweenerCore its lerp, offset and snap functions for each value type. For incremental loop
 * n it takes offsets n and n + 1 and lerps between them. Progress is not clamped here, so an
 * overshooting ease can pass the end value.
 */
namespace Engine;

/// <summary>The value arithmetic of every type the library tweens.</summary>
internal static class TweenMath
{
    /// <summary>
    /// MathF.Round takes halves to the even number: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    public static readonly TweenValueOps<float> Float = new(
        (a, b, t) => a + (b - a) * t,
        (a, b, n) => a + (b - a) * n,
        MathF.Round);

    public static readonly TweenValueOps<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t,
        (a, b, n) => a + (b - a) * n,
        v => new Engine.Vector2(MathF.Round(v.x), MathF.Round(v.y)));

    public static readonly TweenValueOps<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t,
        (a, b, n) => a + (b - a) * n,
        v => new Engine.Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z)));

    public static readonly TweenValueOps<Vector4> Vector4 = new(
        (a, b, t) => Engine.Vector4.LerpUnclamped(a, b, t),
        (a, b, n) => Engine.Vector4.LerpUnclamped(a, b, n),
        v => new Engine.Vector4(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z), MathF.Round(v.w)));

    public static readonly TweenValueOps<Color> Color = new(
        (a, b, t) => Engine.Color.LerpUnclamped(a, b, t),
        (a, b, n) => Engine.Color.LerpUnclamped(a, b, n),
        c => c);

    public static readonly TweenValueOps<Quaternion> Quaternion = new(
        Engine.Quaternion.SlerpUnclamped,
        TurnTimes,
        q => q);

    /// <summary>The start turned n more times by the turn from start to end.</summary>
    private static Quaternion TurnTimes(Quaternion start, Quaternion end, int n)
    {
        // Applied from the left, so turn * start gives end and n = 1 lands on it.
        Quaternion turn = end * Engine.Quaternion.Inverse(start);
        Quaternion result = start;
        // From 10 to 40 degrees about one axis, n = 2 gives 70; normalizing each step keeps
        // rounding error from building up.
        for (int i = 0; i < n; i++) result = Engine.Quaternion.Normalize(turn * result);
        return result;
    }
}
