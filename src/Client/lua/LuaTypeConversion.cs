using Engine;

namespace Client;

/// <summary>Small script codes for the engine's primitive shapes (1 to 6) and six platforms (1 to 6).</summary>
public static class LuaTypeConversion
{
    private static readonly RuntimePlatform[] s_platforms =
    [
        RuntimePlatform.OSXEditor, RuntimePlatform.OSXPlayer, RuntimePlatform.WindowsPlayer,
        RuntimePlatform.WindowsEditor, RuntimePlatform.IPhonePlayer, RuntimePlatform.Android,
    ];

    /// <summary>The engine's value for a platform code that has none of its own (its TV-box player).</summary>
    public const RuntimePlatform UnknownPlatform = (RuntimePlatform)31;

    /// <summary>1 sphere, 2 capsule, 3 cylinder, 4 cube, 5 plane, 6 quad (shape values 0 to 5); anything else logs and gives quad.</summary>
    public static PrimitiveType LuavalToPrimitiveType(int luaEnum)
    {
        if (luaEnum >= 1 && luaEnum <= 6)
            return (PrimitiveType)(luaEnum - 1);
        Engine.Debug.LogError(luaEnum + " doesn't match PrimitiveType-value!!!");
        return PrimitiveType.Quad;
    }

    public static int PrimitiveTypeToLuaval(PrimitiveType type)
    {
        int v = (int)type;
        if (v >= 0 && v <= 5)
            return v + 1;
        Engine.Debug.LogError(type + " doesn't match luaval!!!");
        return 6;
    }

    public static RuntimePlatform LuavalToRuntimePlatform(int luaEnum)
    {
        if (luaEnum >= 1 && luaEnum <= s_platforms.Length)
            return s_platforms[luaEnum - 1];
        Engine.Debug.LogError(luaEnum + " doesn't match RuntimePlatform-value!!!");
        return UnknownPlatform;
    }

    public static int RuntimePlatformToLuaval(RuntimePlatform type)
    {
        int i = Array.IndexOf(s_platforms, type);
        if (i >= 0)
            return i + 1;
        Engine.Debug.LogError(type + " doesn't match luaval!!!");
        return 7;
    }
}
