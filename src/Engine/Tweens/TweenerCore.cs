namespace Engine;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read through a getter when the tween starts and written
/// through a setter on every update.
/// </summary>
public class TweenerCore<T> : Tweener
{
    private readonly TweenValueOps<T> _ops;
    private Func<T>? _getter;
    private Action<T>? _setter;

    internal TweenerCore(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueOps<T> ops)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _ops = ops;
        EndValue = endValue;
    }

    /// <summary>The value the tween started from (taken when it first started; the default value before that).</summary>
    public T StartValue { get; private set; } = default!;

    public T EndValue { get; private protected set; }

    /// <summary>True when the written values are rounded to whole numbers.</summary>
    public bool Snapping { get; private set; }

    /// <summary>Rounds the written values to whole numbers (for types where that means something).</summary>
    public TweenerCore<T> SetSnapping(bool snapping)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>The value at eased progress <paramref name="eased"/> of the loop that starts <paramref name="loopOffset"/> changes on.</summary>
    private protected virtual T Evaluate(float eased, int loopOffset)
    {
        if (loopOffset == 0) return _ops.Lerp(StartValue, EndValue, eased);
        T from = _ops.Offset(StartValue, EndValue, loopOffset);
        T to = _ops.Offset(StartValue, EndValue, loopOffset + 1);
        return _ops.Lerp(from, to, eased);
    }

    private protected override void Startup()
    {
        if (_getter != null) StartValue = _getter();
    }

    private protected override void ApplyValue(float eased, int loopOffset)
    {
        T value = Evaluate(eased, loopOffset);
        if (Snapping) value = _ops.Snap(value);
        _setter?.Invoke(value);
    }

    private protected override void ReleaseValues()
    {
        _getter = null;
        _setter = null;
    }
}
