namespace Engine;

/// <summary>The arithmetic a tween needs of its value type: interpolation, the offset of incremental loops, snapping.</summary>
internal sealed class TweenValueOps<T>
{
    public TweenValueOps(Func<T, T, float, T> lerp, Func<T, T, int, T> offset, Func<T, T> snap)
    {
        Lerp = lerp;
        Offset = offset;
        Snap = snap;
    }

    /// <summary>The value between start and end at (unclamped) progress t.</summary>
    public Func<T, T, float, T> Lerp { get; }

    /// <summary>The start shifted by n times the change from start to end (the start of incremental loop n).</summary>
    public Func<T, T, int, T> Offset { get; }

    /// <summary>The value rounded to whole numbers (or unchanged where that means nothing).</summary>
    public Func<T, T> Snap { get; }
}
