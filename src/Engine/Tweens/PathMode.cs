namespace Engine;

/// <summary>The space a path lies in, which decides how an oriented path tween turns its transform.</summary>
public enum PathMode
{
    /// <summary>No turning.</summary>
    Ignore,
    /// <summary>The forward axis follows the path in three dimensions.</summary>
    Full3D,
    /// <summary>Turns about the y axis only (the path seen from above).</summary>
    TopDown2D,
    /// <summary>Turns about the z axis only, the right axis following the path (a side view).</summary>
    Sidescroller2D,
}
