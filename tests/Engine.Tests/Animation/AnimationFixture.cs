/*
 * Gives the animation tests one object to animate, helpers that build clips, and a fixed time
 * step. xUnit constructs the class anew for each test case, so tests do not share these objects.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animating;

/// <summary>A reset engine, an animated object with a child "Arm", and clips built from linear keys; steps of 1/4 s.</summary>
public abstract class AnimationFixture : EngineTestBase
{
    /// <summary>
    /// 0.25 is exact in binary, so repeated steps add up without rounding: four make exactly 1 s.
    /// </summary>
    protected const float Dt = 0.25f;

    protected readonly GameObject Go;
    protected readonly Transform Arm;
    protected readonly Engine.Animation Anim;

    protected AnimationFixture()
    {
        Go = new GameObject("Animated");
        Arm = new GameObject("Arm").transform;
        Arm.SetParent(Go.transform, false);
        Anim = Go.AddComponent<Engine.Animation>()!;
    }

    /// <summary>A clip moving local x linearly through the given (time, value) pairs.</summary>
    protected static AnimationClip LinearX(string name, WrapMode wrap, params (float T, float V)[] points) =>
        Linear(name, wrap, "", typeof(Transform), "localPosition.x", points);

    protected static AnimationClip Linear(string name, WrapMode wrap, string path, Type type, string property, params (float T, float V)[] points)
    {
        var clip = new AnimationClip { name = name, wrapMode = wrap };
        clip.SetCurve(path, type, property, LinearCurve(points));
        return clip;
    }

    /// <summary>
    /// Gives each key the slope of the segment on either side, so values between keys follow a
    /// straight line: (0, 0) and (2, 4) get slope 2 between them, and time 1 reads 2. Times must
    /// rise strictly, since equal neighbours would divide by zero. The outer ends, having no
    /// neighbour, get slope 0.
    /// </summary>
    protected static AnimationCurve LinearCurve(params (float T, float V)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slopeIn = i > 0 ? (points[i].V - points[i - 1].V) / (points[i].T - points[i - 1].T) : 0f;
            float slopeOut = i < points.Length - 1 ? (points[i + 1].V - points[i].V) / (points[i + 1].T - points[i].T) : 0f;
            keys[i] = new Keyframe(points[i].T, points[i].V, slopeIn, slopeOut);
        }
        return new AnimationCurve(keys);
    }

    protected AnimationClip Add(AnimationClip clip)
    {
        Anim.AddClip(clip, clip.name);
        return clip;
    }

    protected static void Run(int steps) => Steps(steps, Dt);

    protected float X => Go.transform.localPosition.x;
}
