/*
 * Lets scripts turn a rotation into Euler angles and rotate a vector by it. Both members use
 * CallStatic, as there is no receiver object, yet their arguments still start at stack slot 2.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the rotation table "Engine_Quaternion" (no receiver): Euler angles and rotating a vector.</summary>
public static class Lua_Engine_Quaternion_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Engine_Quaternion",
        ("EulerAngles", EulerAngles),
        ("MultiplyVector3", MultiplyVector3));

    public static int EulerAngles(IntPtr l) => LuaManualMember.CallStatic(l, 2, 2, l =>
    {
        checkType(l, 2, out Quaternion q);
        pushValue(l, q.eulerAngles);
        return 1;
    });

    public static int MultiplyVector3(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        checkType(l, 2, out Quaternion q);
        checkType(l, 3, out Vector3 v);
        // The order matters: the quaternion stands on the left and the vector on the right.
        pushValue(l, q * v);
        return 1;
    });
}
