using Engine;

namespace Client;

/// <summary>The map camera's controller, on the main camera of the scene "Start". This first form only lets the
/// scene cache find it; the map camera (following, clamping, tile streaming, shake) is built by the world work.</summary>
public class CameraController : ScriptBehaviour
{
}
