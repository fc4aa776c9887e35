namespace Engine;

/// <summary>
/// A rotation tween toward Euler angles, in one of the <see cref="RotateMode"/>s: the shortest way, angle by angle
/// (whole turns included), or by adding the angles about the world or the object's own axes.
/// <see cref="TweenerCore{T}.EndValue"/> is the end rotation, known once the tween has started for the adding modes.
/// </summary>
public sealed class RotationTweener : TweenerCore<Quaternion>
{
    private Vector3 _startEuler;

    internal RotationTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode)
        : base(getter, setter, Quaternion.Euler(endEuler), duration, TweenMath.Quaternion)
    {
        EndEuler = endEuler;
        Mode = mode;
    }

    /// <summary>The Euler angles given: the end angles, or the angles added in the adding modes.</summary>
    public Vector3 EndEuler { get; }

    public RotateMode Mode { get; }

    private protected override void Startup()
    {
        base.Startup();
        _startEuler = StartValue.eulerAngles;
        EndValue = Mode switch
        {
            RotateMode.WorldAxisAdd => Quaternion.Euler(EndEuler) * StartValue,
            RotateMode.LocalAxisAdd => StartValue * Quaternion.Euler(EndEuler),
            _ => Quaternion.Euler(EndEuler),
        };
    }

    private protected override Quaternion Evaluate(float eased, int loopOffset) => Mode switch
    {
        RotateMode.FastBeyond360 => Quaternion.Euler(_startEuler + (EndEuler - _startEuler) * (eased + loopOffset)),
        RotateMode.WorldAxisAdd => Quaternion.Euler(EndEuler * (eased + loopOffset)) * StartValue,
        RotateMode.LocalAxisAdd => StartValue * Quaternion.Euler(EndEuler * (eased + loopOffset)),
        _ => base.Evaluate(eased, loopOffset),
    };
}
