using Engine;

namespace Client;

/// <summary>
/// Pushes the handle of a tween that an extension member made: a typed tween (a path or rotation tween included)
/// under the generic handle's table, any other under the handle's table, so every handle answers the handle
/// members whatever class made it.
/// </summary>
public static class LuaTweenHandle
{
    public static void Push(IntPtr l, Tweener tween) =>
        LuaObject.pushValue(l, tween, IsTyped(tween.GetType()) ? Lua_TweenerCore_Manual.TableName : Lua_Tweener_Manual.TableName);

    private static bool IsTyped(Type? t)
    {
        for (; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(TweenerCore<>))
                return true;
        return false;
    }
}
