namespace Engine;

/// <summary>How a rotation tween reaches its Euler angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 360 degrees).</summary>
    Fast,
    /// <summary>Angle by angle from the present Euler angles to the given ones, whole turns included.</summary>
    FastBeyond360,
    /// <summary>Adds the angles to the present rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles to the present rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
