using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The pushers of the boxed write, by exact run-time type (a subclass does not match): numbers, texts, booleans and
/// the three kinds of held Lua value. Filled once per process by <see cref="setupPushVar"/>, read-only afterwards.
/// </summary>
public static class LuaPushVar
{
    public delegate void PushVarDelegate(IntPtr l, object o);

    public static readonly Dictionary<Type, PushVarDelegate> m_typePushMap = new();

    private static bool s_ready;

    /// <summary>Fills the map; later calls return at once.</summary>
    public static void setupPushVar()
    {
        lock (m_typePushMap)
        {
            if (s_ready)
                return;
            m_typePushMap[typeof(float)] = (l, o) => lua_pushnumber(l, (float)o);
            m_typePushMap[typeof(double)] = (l, o) => lua_pushnumber(l, (double)o);
            m_typePushMap[typeof(int)] = (l, o) => lua_pushinteger(l, (int)o);
            m_typePushMap[typeof(uint)] = (l, o) => lua_pushnumber(l, (uint)o);
            m_typePushMap[typeof(short)] = (l, o) => lua_pushinteger(l, (short)o);
            m_typePushMap[typeof(ushort)] = (l, o) => lua_pushinteger(l, (ushort)o);
            m_typePushMap[typeof(sbyte)] = (l, o) => lua_pushinteger(l, (sbyte)o);
            m_typePushMap[typeof(byte)] = (l, o) => lua_pushinteger(l, (byte)o);
            m_typePushMap[typeof(long)] = (l, o) => lua_pushnumber(l, (long)o);
            m_typePushMap[typeof(ulong)] = (l, o) => lua_pushnumber(l, (ulong)o);
            m_typePushMap[typeof(string)] = (l, o) => lua_pushstring(l, (string)o);
            m_typePushMap[typeof(bool)] = (l, o) => lua_pushboolean(l, (bool)o);
            m_typePushMap[typeof(LuaTable)] = (l, o) => ((LuaVar)o).push(l);
            m_typePushMap[typeof(LuaFunction)] = (l, o) => ((LuaVar)o).push(l);
            m_typePushMap[typeof(LuaThread)] = (l, o) => ((LuaVar)o).push(l);
            s_ready = true;
        }
    }

    /// <summary>Pushes <paramref name="o"/> with the pusher of its exact type; false when there is none.</summary>
    public static bool TryPush(IntPtr l, object o)
    {
        if (!s_ready)
            setupPushVar();
        if (!m_typePushMap.TryGetValue(o.GetType(), out PushVarDelegate? pusher))
            return false;
        pusher(l, o);
        return true;
    }
}
