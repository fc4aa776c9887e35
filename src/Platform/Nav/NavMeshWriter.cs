/*
 * Serialises a mesh by first adding up its exact size, then filling one array from front to back:
 * header, vertices, polygon records. It checks no mesh rules itself, since a NavMesh can only come
 * from the validated NavMesh.TryCreate.
 */
using System.Buffers.Binary;

namespace Platform.Nav;

/// <summary>Writes a <see cref="NavMesh"/> in the byte format of <see cref="NavMeshFormat"/>.</summary>
public static class NavMeshWriter
{
    public static byte[] Write(NavMesh mesh)
    {
        long size = NavMeshFormat.HeaderSize + (long)mesh.VertexCount * NavMeshFormat.VertexSize;
        foreach (NavPolygon poly in mesh.PolygonArray)
            size += NavMeshFormat.PolygonHeaderSize + 8L * poly.Count;

        // The size must match what the loops below write, because the reader rejects trailing
        // bytes. One triangle on 3 vertices takes 16 + 36 + 4 + 24 = 80.
        var bytes = new byte[size];
        Span<byte> span = bytes;
        BinaryPrimitives.WriteUInt32LittleEndian(span, NavMeshFormat.Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], NavMeshFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], mesh.VertexCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], mesh.PolygonCount);

        int offset = NavMeshFormat.HeaderSize;
        foreach (float c in mesh.Coords)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[offset..], c);
            offset += 4;
        }
        foreach (NavPolygon poly in mesh.PolygonArray)
        {
            // The cast loses nothing, as a valid polygon has at most 1024 vertices.
            BinaryPrimitives.WriteUInt16LittleEndian(span[offset..], (ushort)poly.Count);
            BinaryPrimitives.WriteUInt16LittleEndian(span[(offset + 2)..], 0);
            offset += NavMeshFormat.PolygonHeaderSize;
            foreach (int v in poly.VertexIndices)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[offset..], v);
                offset += 4;
            }
            // Neighbours follow the complete index list rather than alternating with it, the order
            // in which NavMeshReader reads them.
            foreach (int n in poly.NeighbourIndices)
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[offset..], n);
                offset += 4;
            }
        }
        return bytes;
    }
}
