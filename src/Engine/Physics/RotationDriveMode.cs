namespace Engine;

/// <summary>How a joint's drive turns its body: about the three axes apart, or by one spherical blend.</summary>
public enum RotationDriveMode
{
    XYAndZ = 0,
    Slerp = 1,
}
