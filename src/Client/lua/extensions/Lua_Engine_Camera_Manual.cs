using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// The camera's script table opened a second time, under the same base as its generated binding, so it keeps every
/// generated member and gains the field-of-view tween.
/// </summary>
public static class Lua_Engine_Camera_Manual
{
    public static void reg(IntPtr l)
    {
        openTypeTable(l, "Camera", "Behaviour");
        addMember(l, "DOFieldOfView", DOFieldOfView);
        closeTable(l);
    }

    public static int DOFieldOfView(IntPtr l) =>
        LuaManualMember.Call<Camera>(l, "DOFieldOfView", "Engine.Camera", 3, int.MaxValue, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out float end);
            checkType(l, 3, out float duration);
            LuaTweenHandle.Push(l, self.TweenFieldOfView(end, duration));
            return 1;
        });
}
