using static Client.LuaObject;

namespace Client;

/// <summary>
/// The script table "WavUtility" (no receiver; scripts call it with a colon). Registered last and popped rather than
/// closed, as its row demands.
/// </summary>
public static class Lua_WavUtility_Manual
{
    public static void reg(IntPtr l)
    {
        openTypeTable(l, "WavUtility", "");
        addMember(l, "ReadPcm", ReadPcm);
        addMember(l, "FromPCMData", FromPCMData);
        popTable(l);
    }

    /// <summary>ReadPcm(pcmPath, savePath): reports the topmost value (the save path) once the file is written.</summary>
    public static int ReadPcm(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        checkType(l, 2, out string filepath);
        checkType(l, 3, out string savePath);
        return WavUtility.ReadPcm(filepath, savePath) ? 1 : 0;
    });

    /// <summary>FromPCMData(pcmPath): the audio clip.</summary>
    public static int FromPCMData(IntPtr l) => LuaManualMember.CallStatic(l, 2, 2, l =>
    {
        checkType(l, 2, out string filepath);
        Engine.AudioClip? clip = WavUtility.FromPCMData(filepath);
        if (clip == null)
            return 0;
        pushValue(l, clip);
        return 1;
    });
}
