using Engine;

namespace Client;

/// <summary>
/// The carousels read their curves at arguments that leave 0 … 1 as they move, so every curve they evaluate
/// repeats with period 1 (a curve with keys from 0 to 1 set to loop at both ends: −0.1 reads as 0.9).
/// </summary>
internal static class LoopingCurves
{
    /// <summary>The curve's value at <paramref name="t"/>, after making sure it loops at both ends; 0 without a curve.</summary>
    public static float Evaluate(AnimationCurve? curve, float t)
    {
        if (curve == null) return 0f;
        if (curve.preWrapMode != WrapMode.Loop) curve.preWrapMode = WrapMode.Loop;
        if (curve.postWrapMode != WrapMode.Loop) curve.postWrapMode = WrapMode.Loop;
        return curve.Evaluate(t);
    }

    /// <summary>A straight rise from (0, 0) to (1, 1), looping.</summary>
    public static AnimationCurve Rising() => Loop(AnimationCurve.Linear(0f, 0f, 1f, 1f));

    /// <summary>Keys (0, low), (0.5, high), (1, low) with flat tangents, looping.</summary>
    public static AnimationCurve Peak(float low, float high) =>
        Loop(new AnimationCurve(new Keyframe(0f, low, 0f, 0f), new Keyframe(0.5f, high, 0f, 0f), new Keyframe(1f, low, 0f, 0f)));

    private static AnimationCurve Loop(AnimationCurve c)
    {
        c.preWrapMode = WrapMode.Loop;
        c.postWrapMode = WrapMode.Loop;
        return c;
    }
}
