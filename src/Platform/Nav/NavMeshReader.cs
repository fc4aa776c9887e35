/*
 * Decodes a byte span into a mesh in one forward pass: fixed header, vertex table, then one
 * variable-length record per polygon. A running offset marks the next unread byte, and each stage
 * tests the remaining length before it reads. Only the layout is judged here; indices, shapes and
 * links go unchecked to NavMesh.TryCreate, which has the last word. Any failure leaves the mesh
 * null and the reason in the error text.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Platform.Nav;

/// <summary>
/// Reads the byte format of <see cref="NavMeshFormat"/>. Malformed data never throws: the reader checks every
/// count against the bytes that are left before it allocates or reads, and reports the first fault it meets.
/// </summary>
public static class NavMeshReader
{
    public static bool TryRead(ReadOnlySpan<byte> data, [NotNullWhen(true)] out NavMesh? mesh, out string error)
    {
        mesh = null;
        if (data.Length < NavMeshFormat.HeaderSize)
        {
            error = $"truncated: {data.Length} bytes, the header alone needs {NavMeshFormat.HeaderSize}";
            return false;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != NavMeshFormat.Magic)
        {
            error = "bad magic: not nav-mesh data";
            return false;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != NavMeshFormat.Version)
        {
            error = $"unsupported format version {version} (this reader knows {NavMeshFormat.Version})";
            return false;
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]) != 0)
        {
            error = "unknown header flags";
            return false;
        }
        int vertexCount = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        int polygonCount = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        // A negative count has to stop here: it would shrink the size sum below, pass that test
        // and then make the array allocation throw.
        if (vertexCount < 0 || polygonCount < 0)
        {
            error = $"negative count ({vertexCount} vertices, {polygonCount} polygons)";
            return false;
        }

        long offset = NavMeshFormat.HeaderSize;
        long vertexBytes = (long)vertexCount * NavMeshFormat.VertexSize;
        long smallestPolygon = NavMeshFormat.PolygonHeaderSize + 3 * 8;
        // Sums in long, since a count near int.MaxValue times 12 overflows an int. The smallest
        // polygon is a triangle of 4 + 3 × 8 = 28 bytes, so 3 vertices and 1 polygon need 16 + 36
        // + 28 = 80 bytes. Passing also bounds both counts by the data length, which keeps the
        // allocations and the int casts below in range.
        if (offset + vertexBytes + polygonCount * smallestPolygon > data.Length)
        {
            error = $"truncated: {vertexCount} vertices and {polygonCount} polygons cannot fit in {data.Length} bytes";
            return false;
        }

        var coords = new float[vertexCount * 3];
        for (int i = 0; i < coords.Length; i++)
            coords[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(int)(offset + i * 4)..]);
        offset += vertexBytes;

        var polygons = new int[polygonCount][];
        var neighbours = new int[polygonCount][];
        for (int p = 0; p < polygonCount; p++)
        {
            // Needed again per record, because an earlier polygon with more than 3 vertices uses
            // bytes the first estimate left for later ones.
            if (offset + NavMeshFormat.PolygonHeaderSize > data.Length)
            {
                error = $"truncated in polygon {p}";
                return false;
            }
            int n = BinaryPrimitives.ReadUInt16LittleEndian(data[(int)offset..]);
            ushort reserved = BinaryPrimitives.ReadUInt16LittleEndian(data[(int)(offset + 2)..]);
            offset += NavMeshFormat.PolygonHeaderSize;
            if (reserved != 0)
            {
                error = $"polygon {p}: reserved field is not 0";
                return false;
            }
            if (n < 3 || n > NavMesh.MaxPolygonVertices)
            {
                error = $"polygon {p} has {n} vertices (3 to {NavMesh.MaxPolygonVertices} allowed)";
                return false;
            }
            // Each vertex takes 8 bytes, 4 for its index and 4 for its neighbour, so one test
            // covers both loops below.
            if (offset + 8L * n > data.Length)
            {
                error = $"truncated in polygon {p}";
                return false;
            }
            var verts = new int[n];
            var links = new int[n];
            for (int i = 0; i < n; i++)
                verts[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(int)(offset + 4 * i)..]);
            offset += 4L * n;
            for (int i = 0; i < n; i++)
                links[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(int)(offset + 4 * i)..]);
            offset += 4L * n;
            polygons[p] = verts;
            neighbours[p] = links;
        }
        // The checks above keep the offset from passing the end, so a difference here means
        // leftover bytes.
        if (offset != data.Length)
        {
            error = $"{data.Length - offset} unexpected bytes after the last polygon";
            return false;
        }
        return NavMesh.TryCreate(coords, polygons, neighbours, out mesh, out error);
    }
}
