using Platform.Nav;

namespace Client;

/// <summary>
/// The navigation library's five entries as the map code calls them. Every vector is a 3-float array
/// (x, y, z); buffers belong to the caller and are used only during the call. Handle 0 (bytes that did not
/// read as a mesh) and unknown handles are safe everywhere and answer "nothing": no path, length 0, no
/// polygon, a failed cast.
/// </summary>
public static class RecastNavDll
{
    /// <summary>The handle of the mesh in the first <paramref name="count"/> bytes, or 0 when they are not one.</summary>
    public static IntPtr CreateNavMeshWithData(byte[] data, int count) => Trelvane.CreateNavMeshWithData(data, count);

    /// <summary>Why the last <see cref="CreateNavMeshWithData"/> on this thread gave 0.</summary>
    public static string LastError => Trelvane.LastError;

    /// <summary>
    /// Writes the path's corners to <paramref name="output"/>, four floats each (x, y, z, distance to the next
    /// corner, 0 on the last). <paramref name="count"/> holds the capacity in floats on entry (never more than the
    /// array is used) and the floats written on return: 0 for no path, else at least 8. Returns the path length.
    /// </summary>
    public static float FindPath(IntPtr navMesh, float[] start, float[] end, float[] output, ref int count) =>
        Trelvane.FindPath(navMesh, start, end, output, ref count);

    /// <summary>The length of the path between the points; 0 when there is none.</summary>
    public static float GetPathLength(IntPtr navMesh, float[] start, float[] end) =>
        Trelvane.GetPathLength(navMesh, start, end);

    /// <summary>Non-zero when a polygon lies at or near the point.</summary>
    public static int FindNearestPoly(IntPtr navMesh, float[] point) =>
        point is { Length: >= 3 } ? Trelvane.FindNearestPoly(navMesh, point[0], point[1], point[2]) : 0;

    /// <summary>1 when the walk could start on the mesh; <paramref name="hit"/> gets the farthest point reached
    /// toward the end (the end itself when nothing blocks; the start when the walk could not start).</summary>
    public static int Raycast(IntPtr navMesh, float[] start, float[] end, float[] hit) =>
        Trelvane.Raycast(navMesh, start, end, hit);
}
