using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// The script table of the generic tween handle ("TweenerCore", the name every typed tween is pushed under): no
/// members of its own, all of them come from the handle table it derives from.
/// </summary>
public static class Lua_TweenerCore_Manual
{
    public const string TableName = "TweenerCore";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, TableName, Lua_Tweener_Manual.TableName);
        closeTable(l);
    }
}
