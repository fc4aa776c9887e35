using Engine;

namespace Client;

/// <summary>A record known to the scripts by name; nothing in the framework uses it (jumps go through the cell
/// grid and <see cref="JumpInfo"/>).</summary>
public class OffMeshConnection
{
    public bool bidir;
    public Vector4[] positions = new Vector4[4];
    public int posCount;
}
