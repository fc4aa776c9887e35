using RMI;
using static Client.LuaObject;

namespace Client;

/// <summary>The script table "CMd5Encrypt" (no receiver).</summary>
public static class Lua_RMI_CMd5Encrypt_Manual
{
    public static void reg(IntPtr l)
    {
        openTypeTable(l, "CMd5Encrypt", "");
        addMember(l, "hash", hash);
        closeTable(l);
    }

    /// <summary>hash(buf, len): over the text's raw bytes, never more of them than it has.</summary>
    public static int hash(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        byte[] buf = LuaRawText.Bytes(l, 2);
        checkType(l, 3, out int len);
        pushValue(l, CMd5Encrypt.hash(buf, len));
        return 1;
    });
}
