using System.Numerics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Platform.Nav;

/// <summary>
/// The navigation library's five entries, as the map code calls them. Meshes live in a process-wide table;
/// a handle is a mesh's place in it plus one (so 0 is never a mesh) and stays valid until the process ends;
/// the same bytes given again get the same handle.
/// <para>
/// Nothing here throws. A bad handle (0, unknown, or from data that was rejected), a missing or short
/// array, or a coordinate that is not a finite number gives the "nothing" answer of the entry: no path
/// (count 0, length 0), length 0, polygon 0, cast false. <see cref="LastError"/> holds the reason the calling thread's last
/// <see cref="CreateNavMeshWithData(byte[], int)"/> failed.
/// </para>
/// <para>
/// The mesh data is the byte format of <see cref="NavMeshFormat"/>. Points count as on the mesh within
/// <see cref="NavQuery.HorizontalExtent"/> units in x/z and <see cref="NavQuery.VerticalExtent"/> in height;
/// how paths end when the end is off the mesh or unreachable is described on <see cref="NavQuery"/>.
/// Calls may come from any thread; calls on one mesh take turns. The array forms are the main entries (and
/// win overload resolution for collection expressions); the span and pointer forms do the same work.
/// </para>
/// </summary>
public static class Trelvane
{
    private const int FloatsPerCorner = 4;

    private static readonly object s_tableLock = new();
    // The meshes by handle (handle - 1), read by the lookups without the lock: replaced (never changed) when a
    // mesh is added under the lock.
    private static volatile NavQuery[] s_meshes = [];
    private static readonly Dictionary<string, IntPtr> s_handlesByContent = new();
    [ThreadStatic] private static string? t_lastError;

    /// <summary>Why the calling thread's last mesh creation failed; empty after one that succeeded.</summary>
    public static string LastError => t_lastError ?? "";

    /// <summary>
    /// Reads a mesh from the first <paramref name="count"/> bytes of <paramref name="data"/> and returns its
    /// handle, or 0 when the data is missing, shorter than <paramref name="count"/> or malformed.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public static IntPtr CreateNavMeshWithData(byte[] data, int count)
    {
        if (data is null || count < 0 || count > data.Length)
            return Fail($"no data or a count ({count}) outside the {data?.Length ?? 0} bytes given");
        return CreateNavMeshWithData(new ReadOnlySpan<byte>(data, 0, count));
    }

    /// <summary>The pointer form: <paramref name="count"/> bytes at <paramref name="data"/>, read during the call.</summary>
    public static unsafe IntPtr CreateNavMeshWithData(byte* data, int count)
    {
        if (data == null || count < 0) return Fail($"no data or a negative count ({count})");
        return CreateNavMeshWithData(new ReadOnlySpan<byte>(data, count));
    }

    /// <summary>
    /// The span form. Identical data gives the handle it gave before, so loading the same map again and again
    /// does not keep adding meshes to the table (meshes never change, so sharing one is safe).
    /// </summary>
    public static IntPtr CreateNavMeshWithData(ReadOnlySpan<byte> data)
    {
        string key = Convert.ToHexString(SHA256.HashData(data));
        lock (s_tableLock)
        {
            if (s_handlesByContent.TryGetValue(key, out IntPtr known))
            {
                t_lastError = "";
                return known;
            }
        }
        if (!NavMeshReader.TryRead(data, out NavMesh? mesh, out string error)) return Fail(error);
        var query = new NavQuery(mesh);
        lock (s_tableLock)
        {
            if (!s_handlesByContent.TryGetValue(key, out IntPtr handle))
            {
                s_meshes = [.. s_meshes, query];
                handle = new IntPtr(s_meshes.Length);
                s_handlesByContent.Add(key, handle);
            }
            t_lastError = "";
            return handle;
        }
    }

    /// <summary>
    /// Finds a path and writes it to <paramref name="output"/>, four floats per corner: x, y, z and the
    /// distance to the next corner (0 on the last). On entry <paramref name="count"/> is the capacity in floats
    /// (never more than the array holds), on return the floats written; the result is the sum of the written
    /// distances. When fewer corners fit than the path has, the path is cut after the last whole corner that
    /// fits, which then carries distance 0; when not even two corners fit, nothing is written. No path:
    /// count 0 and length 0.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public static float FindPath(IntPtr handle, float[] start, float[] end, float[] output, ref int count)
    {
        if (output is null)
        {
            count = 0;
            return 0;
        }
        return FindPath(handle, (ReadOnlySpan<float>)start, end, output.AsSpan(), ref count);
    }

    public static float FindPath(IntPtr handle, ReadOnlySpan<float> start, ReadOnlySpan<float> end,
        Span<float> output, ref int count)
    {
        int capacity = Math.Min(count, output.Length);
        count = 0;
        NavQuery? query = Lookup(handle);
        if (query is null || !TryPoint(start, out Vector3 s) || !TryPoint(end, out Vector3 e)) return 0;

        lock (query.Turn)
        {
            List<Vector3> corners = query.PathCorners;
            if (!query.FindPath(s, e, corners, out _)) return 0;
            int fit = Math.Min(corners.Count, Math.Max(capacity, 0) / FloatsPerCorner);
            if (fit < 2) return 0;

            float length = 0;
            for (int i = 0; i < fit; i++)
            {
                float distance = i + 1 < fit ? Vector3.Distance(corners[i], corners[i + 1]) : 0;
                Vector3 c = corners[i];
                int o = i * FloatsPerCorner;
                output[o] = c.X;
                output[o + 1] = c.Y;
                output[o + 2] = c.Z;
                output[o + 3] = distance;
                length += distance;
            }
            count = fit * FloatsPerCorner;
            return length;
        }
    }

    /// <summary>The length of the path <see cref="FindPath(IntPtr, float[], float[], float[], ref int)"/> gives, uncut; 0 for none.</summary>
    [OverloadResolutionPriority(1)]
    public static float GetPathLength(IntPtr handle, float[] start, float[] end) =>
        GetPathLength(handle, (ReadOnlySpan<float>)start, end);

    public static float GetPathLength(IntPtr handle, ReadOnlySpan<float> start, ReadOnlySpan<float> end)
    {
        NavQuery? query = Lookup(handle);
        if (query is null || !TryPoint(start, out Vector3 s) || !TryPoint(end, out Vector3 e)) return 0;
        lock (query.Turn) return query.GetPathLength(s, e);
    }

    /// <summary>Non-zero (the polygon's index plus one) when a polygon lies at or near the point, else 0.</summary>
    public static int FindNearestPoly(IntPtr handle, float x, float y, float z)
    {
        NavQuery? query = Lookup(handle);
        if (query is null) return 0;
        lock (query.Turn) return query.FindNearestPoly(new Vector3(x, y, z), out _) + 1;
    }

    /// <summary>
    /// Walks straight from start toward end along the mesh and writes where it got to into
    /// <paramref name="hit"/>: the end itself when nothing blocks, else the point on the wall edge. Non-zero
    /// when the walk could start on the mesh; otherwise 0 and the hit point is the start point.
    /// </summary>
    [OverloadResolutionPriority(1)]
    public static int Raycast(IntPtr handle, float[] start, float[] end, float[] hit) =>
        Raycast(handle, (ReadOnlySpan<float>)start, end, hit.AsSpan());

    public static int Raycast(IntPtr handle, ReadOnlySpan<float> start, ReadOnlySpan<float> end, Span<float> hit)
    {
        if (!TryPoint(start, out Vector3 s)) return 0;
        Vector3 h = s;
        bool ok = false;
        NavQuery? query = Lookup(handle);
        if (query is not null && TryPoint(end, out Vector3 e))
        {
            lock (query.Turn) ok = query.Raycast(s, e, out h);
        }
        if (hit.Length >= 3)
        {
            hit[0] = h.X;
            hit[1] = h.Y;
            hit[2] = h.Z;
        }
        return ok ? 1 : 0;
    }

    /// <summary>The mesh behind a handle, or null; for the content tool and tests.</summary>
    public static NavMesh? GetMesh(IntPtr handle) => Lookup(handle)?.Mesh;

    private static NavQuery? Lookup(IntPtr handle)
    {
        long index = handle.ToInt64() - 1;
        NavQuery[] table = s_meshes;
        return index >= 0 && index < table.Length ? table[index] : null;
    }

    private static bool TryPoint(ReadOnlySpan<float> v, out Vector3 point)
    {
        point = v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : default;
        return v.Length >= 3;
    }

    private static IntPtr Fail(string error)
    {
        t_lastError = error;
        return IntPtr.Zero;
    }
}
