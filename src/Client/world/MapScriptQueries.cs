using Engine;

namespace Client;

/// <summary>
/// What the scripts' map binding answers for the two nav queries whose script form differs from the C# one.
/// The binding converts the Lua values and calls these.
/// </summary>
public static class MapScriptQueries
{
    /// <summary>Within this distance of the end a cast counts as having reached it.</summary>
    public const float ReachedEnd = 0.05f;

    /// <summary>
    /// The path from <paramref name="s"/> to <paramref name="e"/> into <paramref name="buffer"/> (the script's
    /// table read as floats), at most <paramref name="capacity"/> floats and never more than the buffer holds
    /// (a negative capacity is 0). Returns the count of floats the path filled: 0 for no path, else 8 or more.
    /// </summary>
    public static int FindPath(MapManager map, Vector3 s, Vector3 e, float[]? buffer, int capacity)
    {
        if (buffer == null)
            return 0;
        int count = Math.Clamp(capacity, 0, buffer.Length);
        map.FindPath(s, e, buffer, ref count);
        return count;
    }

    /// <summary>The cast's hit point as x, y, z, and a w of 1 when it lies within 0.05 units of the end, else 0.
    /// The library's own result is not part of the answer.</summary>
    public static Vector4 Raycast(MapManager map, Vector3 s, Vector3 e)
    {
        map.Raycast(s, e, out Vector3 hit);
        return new Vector4(hit.x, hit.y, hit.z, Vector3.Distance(hit, e) <= ReachedEnd ? 1f : 0f);
    }
}
