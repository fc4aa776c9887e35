using Engine;

namespace Client;

/// <summary>A component known to the scripts by name: it holds a position (zero) that nothing in the framework
/// sets or reads.</summary>
public class MapAgent : ScriptBehaviour
{
    public Vector3 position;
}
