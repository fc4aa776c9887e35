/*
 * Gives scripts a Lua handler for an input field's text change and another for the end of an edit.
 * Each member goes through Member, and setting a handler clears that event's listeners first, so
 * the new function replaces the old one instead of joining it.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "InputField": one Lua function for the text change and one for the end of an edit.</summary>
public static class Lua_Engine_InputField_Manual
{
    private const string Served = "Engine.InputField";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "InputField",
        ("SetOnValueChangeFunc", SetOnValueChangeFunc),
        ("SetOnEndEditFunc", SetOnEndEditFunc));

    public static int SetOnValueChangeFunc(IntPtr l) => Member(l, "SetOnValueChangeFunc", (l, self) =>
    {
        checkType(l, 2, out LuaDelegate? f);
        // Wrapped before the old listeners go, so a failure while reading or wrapping the function
        // leaves them in place.
        var listener = new LuaUIListener(f);
        self.onValueChanged.RemoveAllListeners();
        self.onValueChanged.AddListener(listener.Call);
        return 1;
    });

    public static int SetOnEndEditFunc(IntPtr l) => Member(l, "SetOnEndEditFunc", (l, self) =>
    {
        checkType(l, 2, out LuaDelegate? f);
        var listener = new LuaUIListener(f);
        // Clears the end-of-edit event alone; a text change handler stays.
        self.onEndEdit.RemoveAllListeners();
        self.onEndEdit.AddListener(listener.Call);
        return 1;
    });

    private static int Member(IntPtr l, string member, Func<IntPtr, InputField, int> body) =>
        LuaManualMember.Call(l, member, Served, 2, 2, LuaManualMember.Report.EngineLog, body);
}
