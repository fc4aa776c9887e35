namespace Engine;

/// <summary>Where a video player draws. Both camera modes draw the picture over the camera's view once it has rendered.</summary>
public enum VideoRenderMode
{
    CameraFarPlane = 0,
    CameraNearPlane = 1,
    RenderTexture = 2,
    MaterialOverride = 3,
    APIOnly = 4,
}
