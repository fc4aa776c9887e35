using Engine;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The one helper every hand-written binding member runs through, so none of them can drift from the others: the
/// count check (a call with a count outside the member's range does nothing and logs nothing), the receiver
/// (not a cached object: "expect self, but get null", logged; a destroyed engine object: reported in the member's
/// form and nothing more), and the catch-and-log of any failure. The body returns its number of results.
/// </summary>
public static class LuaManualMember
{
    /// <summary>How a member reports a destroyed receiver.</summary>
    public enum Report
    {
        /// <summary>"Can't find Full.Name!!!" to the engine's error log.</summary>
        EngineLog,

        /// <summary>"Can't find Full.Name !!!" (a blank before the marks) to the engine's error log.</summary>
        EngineLogBlank,

        /// <summary>"Member:Can't find Full.Name!!!" through <see cref="XLog.LogError"/>, as the generated members do.</summary>
        XLog,
    }

    /// <summary>An instance member of <typeparamref name="T"/> taking <paramref name="min"/> to <paramref name="max"/> values (receiver included).</summary>
    public static int Call<T>(IntPtr l, string member, string servedType, int min, int max, Report report, Func<IntPtr, T, int> body) where T : class
    {
        try
        {
            int argc = lua_gettop(l);
            if (argc < min || argc > max)
                return 0;
            T self = (T)LuaObject.checkSelf(l);
            if (self is Engine.Object o && o == null)
            {
                string text = report switch
                {
                    Report.EngineLogBlank => "Can't find " + servedType + " !!!",
                    Report.XLog => member + ":Can't find " + servedType + "!!!",
                    _ => "Can't find " + servedType + "!!!",
                };
                if (report == Report.XLog)
                    Client.XLog.LogError(text);
                else
                    Engine.Debug.LogError(text);
                return 0;
            }
            return body(l, self);
        }
        catch (Exception e)
        {
            Client.XLog.LogError(e.Message);
            return 0;
        }
    }

    /// <summary>A class-wide member (called on the class table) taking <paramref name="min"/> to <paramref name="max"/> values.</summary>
    public static int CallStatic(IntPtr l, int min, int max, Func<IntPtr, int> body)
    {
        try
        {
            int argc = lua_gettop(l);
            if (argc < min || argc > max)
                return 0;
            return body(l);
        }
        catch (Exception e)
        {
            Client.XLog.LogError(e.Message);
            return 0;
        }
    }

    /// <summary>
    /// Adds members to the table <paramref name="table"/> that an earlier list registered; a table that does not
    /// exist gets nothing and nothing is reported.
    /// </summary>
    public static void Extend(IntPtr l, string table, params (string Name, Platform.Lua.LuaCSFunction Fn)[] members)
    {
        if (LuaObject.getTypeTable(l, table))
        {
            foreach (var (name, fn) in members)
                LuaObject.addMember(l, name, fn);
        }
        LuaObject.popTable(l);
    }
}
