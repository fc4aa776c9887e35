/*
 * Gives scripts one handler for a slider's value change and a tween of its value. Both members
 * reach the slider through LuaManualMember.Call; the handler setter replaces the event's
 * listeners, and the tween member pushes a handle to the script.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "Slider": one Lua function for the value change, and the value tween.</summary>
public static class Lua_Engine_Slider_Manual
{
    private const string Served = "Engine.Slider";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Slider",
        ("SetValueChangedFunc", SetValueChangedFunc),
        ("DOValue", DOValue));

    public static int SetValueChangedFunc(IntPtr l) =>
        LuaManualMember.Call<Slider>(l, "SetValueChangedFunc", Served, 2, 2, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out LuaDelegate? f);
            // Comes before the removal, so an argument that cannot be read or wrapped leaves the
            // current listeners working.
            var listener = new LuaUIListener(f);
            self.onValueChanged.RemoveAllListeners();
            self.onValueChanged.AddListener(listener.Call);
            return 1;
        });

    /// <summary>
    /// Arguments past the duration are accepted but not read.
    /// </summary>
    public static int DOValue(IntPtr l) =>
        LuaManualMember.Call<Slider>(l, "DOValue", Served, 3, int.MaxValue, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out float end);
            checkType(l, 3, out float duration);
            LuaTweenHandle.Push(l, self.TweenValue(end, duration));
            return 1;
        });
}
