using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// The script table of the tween handle ("Tweener"): fourteen members that control a running tween. Each takes an
/// exact number of values (Restart and SetAutoKill one or more); any other count does nothing. A member reports
/// the topmost stack value, except SetLoops, which reports nothing. The three callback members replace the
/// tween's earlier callback; a value that is not a function sets a callback that does nothing. A callback calls
/// the script function on the host's main state and never outlives the state that made it; the tween drops its
/// callbacks when it is killed, so a function that refers to its own tween is let go with it.
/// </summary>
public static class Lua_Tweener_Manual
{
    public const string TableName = nameof(Tweener);
    private const string Served = "Engine.Tweener";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, TableName, "");
        addMember(l, "Play", Play);
        addMember(l, "PlayForward", PlayForward);
        addMember(l, "PlayBackwards", PlayBackwards);
        addMember(l, "Pause", Pause);
        addMember(l, "Complete", Complete);
        addMember(l, "Kill", Kill);
        addMember(l, "Restart", Restart);
        addMember(l, "SetAutoKill", SetAutoKill);
        addMember(l, "SetEase", SetEase);
        addMember(l, "SetDelay", SetDelay);
        addMember(l, "SetLoops", SetLoops);
        addMember(l, "OnComplete", OnComplete);
        addMember(l, "OnUpdate", OnUpdate);
        addMember(l, "OnKill", OnKill);
        closeTable(l);
    }

    private static int Member(IntPtr l, string name, int min, int max, Func<IntPtr, Tweener, int> body) =>
        LuaManualMember.Call(l, name, Served, min, max, LuaManualMember.Report.XLog, body);

    public static int Play(IntPtr l) => Member(l, "Play", 1, 1, (_, t) => { t.Play(); return 1; });

    public static int PlayForward(IntPtr l) => Member(l, "PlayForward", 1, 1, (_, t) => { t.PlayForward(); return 1; });

    public static int PlayBackwards(IntPtr l) => Member(l, "PlayBackwards", 1, 1, (_, t) => { t.PlayBackwards(); return 1; });

    public static int Pause(IntPtr l) => Member(l, "Pause", 1, 1, (_, t) => { t.Pause(); return 1; });

    public static int Complete(IntPtr l) => Member(l, "Complete", 1, 1, (_, t) => { t.Complete(); return 1; });

    public static int Kill(IntPtr l) => Member(l, "Kill", 1, 1, (_, t) => { t.Kill(false); return 1; });

    /// <summary>Restart(tw [, includeDelay = true [, changeDelayTo = -1]]); further values are ignored.</summary>
    public static int Restart(IntPtr l) => Member(l, "Restart", 1, int.MaxValue, (l, t) =>
    {
        int argc = Platform.Lua.LuaNative.lua_gettop(l);
        bool includeDelay = true;
        float changeDelayTo = -1f;
        if (argc >= 2)
            checkType(l, 2, out includeDelay);
        if (argc >= 3)
            checkType(l, 3, out changeDelayTo);
        t.Restart(includeDelay, changeDelayTo);
        return 1;
    });

    /// <summary>SetAutoKill(tw [, autoKill = true]); further values are ignored.</summary>
    public static int SetAutoKill(IntPtr l) => Member(l, "SetAutoKill", 1, int.MaxValue, (l, t) =>
    {
        bool autoKill = true;
        if (Platform.Lua.LuaNative.lua_gettop(l) >= 2)
            checkType(l, 2, out autoKill);
        t.SetAutoKill(autoKill);
        return 1;
    });

    public static int SetEase(IntPtr l) => Member(l, "SetEase", 2, 2, (l, t) =>
    {
        t.SetEase(StringHelper.StringToEase(ReadText(l, 2)));
        return 1;
    });

    public static int SetDelay(IntPtr l) => Member(l, "SetDelay", 2, 2, (l, t) =>
    {
        checkType(l, 2, out float delay);
        t.SetDelay(delay);
        return 1;
    });

    public static int SetLoops(IntPtr l) => Member(l, "SetLoops", 3, 3, (l, t) =>
    {
        checkType(l, 2, out int loops);
        t.SetLoops(loops, StringHelper.StringToLoopType(ReadText(l, 3)));
        return 0;
    });

    public static int OnComplete(IntPtr l) => Member(l, "OnComplete", 2, 2, (l, t) => { t.OnComplete(Callback(l)); return 1; });

    public static int OnUpdate(IntPtr l) => Member(l, "OnUpdate", 2, 2, (l, t) => { t.OnUpdate(Callback(l)); return 1; });

    public static int OnKill(IntPtr l) => Member(l, "OnKill", 2, 2, (l, t) => { t.OnKill(Callback(l)); return 1; });

    /// <summary>Text or number at <paramref name="p"/>; null for anything else.</summary>
    private static string? ReadText(IntPtr l, int p) => Platform.Lua.Quill.luaS_tostring(l, p);

    /// <summary>The callback of slot 2: the script function called without arguments, or one that does nothing.</summary>
    private static Action Callback(IntPtr l)
    {
        if (!checkType(l, 2, out LuaDelegate? f) || f == null)
            return static () => { };
        var rec = new LuaDelegation.Binding(l) { ld = f };
        return () =>
        {
            IntPtr state = rec.Begin(0, out int top);
            if (state == IntPtr.Zero)
                return;
            rec.End(0, top);
        };
    }
}
