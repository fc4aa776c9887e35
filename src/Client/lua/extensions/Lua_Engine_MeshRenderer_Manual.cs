/*
 * Lets scripts change a mesh renderer's texture, alpha or colour through its material. The setters
 * run through Member, which fixes the argument count, and take the material from Own, which fails
 * before anything is written when there is none.
 */
using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "MeshRenderer": texture, alpha and colour of the renderer's own material.</summary>
public static class Lua_Engine_MeshRenderer_Manual
{
    private const string Served = "Engine.MeshRenderer";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "MeshRenderer",
        ("SetTexture", SetTexture),
        ("SetAlpha", SetAlpha),
        ("SetColor", SetColor));

    public static int SetTexture(IntPtr l) => Member(l, "SetTexture", (l, self) =>
    {
        checkType(l, 2, out Texture? texture);
        Own(self).mainTexture = texture;
        return 1;
    });

    public static int SetAlpha(IntPtr l) => Member(l, "SetAlpha", (l, self) =>
    {
        checkType(l, 2, out float a);
        // Taken once, so the colour is read from and written back to the same material object.
        Material m = Own(self);
        Color c = m.color;
        m.color = new Color(c.r, c.g, c.b, a);
        return 1;
    });

    public static int SetColor(IntPtr l) => Member(l, "SetColor", (l, self) =>
    {
        checkType(l, 2, out Color c);
        Material m = Own(self);
        // The alpha of the colour passed in is dropped: red at alpha 1 on a material at alpha 0.3
        // gives red at 0.3.
        m.color = new Color(c.r, c.g, c.b, m.color.a);
        return 1;
    });

    private static Material Own(MeshRenderer r) =>
        r.material ?? throw new LuaException(r.name + " has no material");

    private static int Member(IntPtr l, string member, Func<IntPtr, MeshRenderer, int> body) =>
        LuaManualMember.Call(l, member, Served, 2, 2, LuaManualMember.Report.EngineLog, body);
}
