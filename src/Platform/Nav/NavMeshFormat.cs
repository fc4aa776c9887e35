namespace Platform.Nav;

/// <summary>
/// The nav-mesh byte format, shared by <see cref="NavMeshReader"/> and <see cref="NavMeshWriter"/>.
/// All numbers are little-endian; offsets are in bytes.
/// <code>
/// header, 16 bytes
///   0  4  magic, the ASCII bytes "TRNV"
///   4  2  uint16 format version, currently 1
///   6  2  uint16 flags, 0 (reserved)
///   8  4  int32 vertex count V
///  12  4  int32 polygon count P
/// vertex table, V × 12 bytes
///      x, y, z as float32 (world units, y up)
/// polygon table, P records, each 4 + 8n bytes
///      uint16 n, the polygon's vertex count (3 to 1024)
///      uint16 0 (reserved)
///      n × int32 vertex indices, clockwise seen from above
///      n × int32 neighbour polygon index for edge i (vertex i to vertex i + 1), -1 for a wall
/// </code>
/// Nothing follows the last polygon. A file breaking any of this, or any rule of <see cref="NavMesh"/>,
/// is rejected as a whole.
/// </summary>
public static class NavMeshFormat
{
    public const uint Magic = 0x564E5254; // "TRNV" read as a little-endian uint32
    public const ushort Version = 1;
    public const int HeaderSize = 16;
    public const int VertexSize = 12;
    public const int PolygonHeaderSize = 4;
}
