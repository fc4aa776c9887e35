using Engine;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The arguments of a path tween as scripts pass them: the waypoints (every leading 3-vector), the duration, then
/// up to three options, path type name, path mode name and resolution, read until a nil or the end. The
/// resolution arrives as a Lua number; a whole number is taken as it is, a fraction is cut to its whole part.
/// </summary>
public sealed class LuaPathArguments
{
    public Vector3[] Waypoints { get; private init; } = [];
    public float Duration { get; private init; }
    public PathType PathType { get; private init; } = PathType.Linear;
    public PathMode PathMode { get; private init; } = PathMode.Full3D;
    public int Resolution { get; private init; } = 10;

    /// <summary>Reads every value from <paramref name="first"/> to the top; a missing or non-number duration throws.</summary>
    public static LuaPathArguments Read(IntPtr l, int first)
    {
        int top = lua_gettop(l);
        var values = new object?[Math.Max(0, top - first + 1)];
        for (int i = first; i <= top; i++)
            values[i - first] = LuaObject.checkVar(l, i);

        int k = 0;
        var points = new List<Vector3>();
        while (k < values.Length && values[k] is Vector3 v)
        {
            points.Add(v);
            k++;
        }
        if (k >= values.Length)
            throw new LuaException("path: no duration after the waypoints");
        if (values[k++] is not float duration)
            throw new LuaException("path: the duration is not a number");

        PathType type = PathType.Linear;
        PathMode mode = PathMode.Full3D;
        int resolution = 10;
        if (k < values.Length && values[k] != null)
        {
            type = StringHelper.StringToPathType(values[k++] as string);
            if (k < values.Length && values[k] != null)
            {
                mode = StringHelper.StringToPathMode(values[k++] as string);
                if (k < values.Length && values[k] != null)
                {
                    if (values[k] is not float r)
                        throw new LuaException("path: the resolution is not a number");
                    resolution = (int)r;
                }
            }
        }
        return new LuaPathArguments { Waypoints = points.ToArray(), Duration = duration, PathType = type, PathMode = mode, Resolution = resolution };
    }
}
