using Engine;

namespace Client;

/// <summary>A display camera's poses, fields of view and zoom times (positions and rotation local to its parent).</summary>
public sealed class CameraSetting
{
    public float _camInitFov = 27f;
    public float _camZoomFov = 15f;
    public float _zoomInTime = 1f;
    public float _zoomOutTime = 1.2f;
    public float _zoomFadeTime = 1f;
    public float _animCamRestTime = 1f;
    public float _animCamRestStartTime = 0.6f;
    public Vector3 _camInitPos = new(-48f, -5f, 28f);
    public Vector3 _camInitRot = new(0f, 177.5f, -3.3f);
    public Vector3 _camZoomPos = new(-30f, 30f, 0f);
}
