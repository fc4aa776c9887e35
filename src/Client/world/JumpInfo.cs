namespace Client;

/// <summary>
/// One jump connection of a map. The low byte of <see cref="jumpId"/> is its key in the jump table and the
/// extra byte of its jump cells; <see cref="positions"/> are the waypoints of its hops in flight order, the
/// last being where the connection ends.
/// </summary>
public class JumpInfo
{
    public int jumpId;

    /// <summary>The connection an agent may not take straight after this one (0: none).</summary>
    public int jumpMutex;

    public JumpPos[]? positions;

    /// <summary>The last waypoint; false when the connection has none.</summary>
    public bool TryGetLastPosition(out Engine.Vector3 position)
    {
        if (positions is { Length: > 0 } && positions[^1] is { } last)
        {
            position = new Engine.Vector3(last.x, last.y, last.z);
            return true;
        }
        position = Engine.Vector3.zero;
        return false;
    }
}
