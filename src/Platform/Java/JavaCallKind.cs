namespace Platform.Java;

/// <summary>How a recorded call reached the shell.</summary>
public enum JavaCallKind
{
    /// <summary>A static method of a class.</summary>
    Static,

    /// <summary>A method of an object (the activity, the voice recorder).</summary>
    Instance,

    /// <summary>A static field read.</summary>
    Field,
}
