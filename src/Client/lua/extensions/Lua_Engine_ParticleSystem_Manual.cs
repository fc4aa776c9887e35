/*
 * Lets scripts set a particle system's start lifetime, particle limit, start size and start
 * colour. Each member reads one value from stack slot 2 and assigns it to the matching property.
 * Member is their common way into LuaManualMember.Call, and it admits exactly the receiver and
 * that value.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "ParticleSystem": one main setting each; the start colour keeps its present alpha.</summary>
public static class Lua_Engine_ParticleSystem_Manual
{
    private const string Served = "Engine.ParticleSystem";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "ParticleSystem",
        ("SetStartLifeTime", SetStartLifeTime),
        ("SetMaxParticles", SetMaxParticles),
        ("SetStartSize", SetStartSize),
        ("SetStartColor", SetStartColor));

    public static int SetStartLifeTime(IntPtr l) => Member(l, "SetStartLifeTime", (l, self) =>
    {
        checkType(l, 2, out float lifetime);
        self.startLifetime = lifetime;
        return 1;
    });

    public static int SetMaxParticles(IntPtr l) => Member(l, "SetMaxParticles", (l, self) =>
    {
        checkType(l, 2, out int count);
        // Read as an int, unlike the float lifetime and size.
        self.maxParticles = count;
        return 1;
    });

    public static int SetStartSize(IntPtr l) => Member(l, "SetStartSize", (l, self) =>
    {
        checkType(l, 2, out float size);
        self.startSize = size;
        return 1;
    });

    public static int SetStartColor(IntPtr l) => Member(l, "SetStartColor", (l, self) =>
    {
        checkType(l, 2, out Color c);
        // Takes red, green and blue from the script and alpha from the system, so a new tint does
        // not undo a transparency set elsewhere.
        self.startColor = new Color(c.r, c.g, c.b, self.startColor.a);
        return 1;
    });

    private static int Member(IntPtr l, string member, Func<IntPtr, ParticleSystem, int> body) =>
        LuaManualMember.Call(l, member, Served, 2, 2, LuaManualMember.Report.EngineLog, body);
}
