namespace Engine;

/// <summary>A callback about a camera's render (see <see cref="Camera.onPreRender"/>).</summary>
public delegate void CameraCallback(Camera camera);
