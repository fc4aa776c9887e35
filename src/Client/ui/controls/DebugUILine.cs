using Engine;

namespace Client;

/// <summary>A marker component for UI outlines drawn while debugging; it has no behaviour of its own.</summary>
public class DebugUILine : ScriptBehaviour
{
}
