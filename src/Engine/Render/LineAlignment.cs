namespace Engine;

/// <summary>Which way a line faces: towards the camera, or along its transform's Z axis.</summary>
public enum LineAlignment
{
    View = 0,
    TransformZ = 1,
}
