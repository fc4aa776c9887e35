using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "Animation": state queries and speed by state name, reverse play, and the
/// default clip by name. A name with no state is a failure (logged, nothing changed) for the speed and play members.
/// </summary>
public static class Lua_Engine_Animation_Manual
{
    private const string Served = "Engine.Animation";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Animation",
        ("GetState", GetState),
        ("GetSpeed", GetSpeed),
        ("SetSpeed", SetSpeed),
        ("PlayReverse", PlayReverse),
        ("SetDefaultClip", SetDefaultClip));

    /// <summary>GetState(name): whether the animation has a state of that name.</summary>
    public static int GetState(IntPtr l) => Member(l, "GetState", 2, (l, self) =>
    {
        checkType(l, 2, out string name);
        pushValue(l, self[name] != null);
        return 1;
    });

    public static int GetSpeed(IntPtr l) => Member(l, "GetSpeed", 2, (l, self) =>
    {
        checkType(l, 2, out string name);
        pushValue(l, State(self, name).speed);
        return 1;
    });

    public static int SetSpeed(IntPtr l) => Member(l, "SetSpeed", 3, (l, self) =>
    {
        checkType(l, 2, out string name);
        checkType(l, 3, out float speed);
        State(self, name).speed = speed;
        return 1;
    });

    /// <summary>PlayReverse(name): the state's time goes to its end, its speed changes sign, and it plays.</summary>
    public static int PlayReverse(IntPtr l) => Member(l, "PlayReverse", 2, (l, self) =>
    {
        checkType(l, 2, out string name);
        AnimationState state = State(self, name);
        state.time = state.length;
        state.speed = -state.speed;
        self.Play(name);
        return 1;
    });

    /// <summary>SetDefaultClip(name): the clip of that name becomes the default one (none when there is no such clip).</summary>
    public static int SetDefaultClip(IntPtr l) => Member(l, "SetDefaultClip", 2, (l, self) =>
    {
        checkType(l, 2, out string name);
        self.clip = self.GetClip(name);
        return 1;
    });

    private static AnimationState State(Engine.Animation animation, string name) =>
        animation[name] ?? throw new LuaException("Animation " + animation.name + " has no state \"" + name + "\"");

    private static int Member(IntPtr l, string member, int n, Func<IntPtr, Engine.Animation, int> body) =>
        LuaManualMember.Call(l, member, Served, n, n, LuaManualMember.Report.EngineLog, body);
}
