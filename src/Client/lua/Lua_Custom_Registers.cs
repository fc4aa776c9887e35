namespace Client;

/// <summary>
/// The hand-written bindings, the last list, in their fixed order: twelve that open their own table and twenty-two
/// that add members to an engine table registered before. Each is written over <see cref="LuaManualMember"/>. A row
/// whose classes are not built yet is empty and registers nothing; the issue that builds them fills the row in place.
/// </summary>
public static class Lua_Custom_Registers
{
    /// <summary>The rows in order: what each serves and its registration (null while its classes are not built).</summary>
    public static readonly (string Row, Action<IntPtr>? Reg)[] Rows =
    [
        ("Array", Lua_Array_Manual.reg),          // arrays (script services)
        ("ZORLuaMessageHandler", Lua_RMI_ZORLuaMessageHandler_Manual.reg), // server connection
        ("CLuaZorOutgoing", Lua_RMI_CLuaZorOutgoing_Manual.reg), // server connection
        ("CLuaZorSerializestream", Lua_RMI_CLuaZorSerializestream_Manual.reg), // server connection
        ("CLuaSessionManager", Lua_RMI_CLuaSessionManager_Manual.reg), // server connection
        ("CMd5Encrypt", Lua_RMI_CMd5Encrypt_Manual.reg), // server connection
        ("MapManager", Lua_MapManager_Manual.reg), // map data
        ("HttpClient", Lua_HttpClient_Manual.reg), // script services: base is the script-component base
        ("Tweener", Lua_Tweener_Manual.reg),      // tween handle (script services)
        ("TweenerCore", Lua_TweenerCore_Manual.reg), // tween handle's generic core, base: the row above
        ("GameObject", null),                     // script extensions of engine types, rows 11 to 30
        ("Text", null),
        ("Transform", null),
        ("RectTransform", null),
        ("Image", null),
        ("Button", null),
        ("Toggle", null),
        ("Slider", null),
        ("InputField", null),
        ("Animation", null),
        ("Engine_Quaternion", null),
        ("RectTransformUtility", null),
        ("GridLayoutGroup", null),
        ("HorizontalOrVerticalLayoutGroup", null),
        ("MeshRenderer", null),
        ("ParticleSystem", null),
        ("Outline", null),
        ("RawImage", null),
        ("AudioSource", null),
        ("CanvasGroup", null),
        ("Camera", null),                         // opens the camera's table again, base: the behaviour base
        ("MaskableGraphic", null),
        ("ScrollRect", null),
        ("WavUtility", Lua_WavUtility_Manual.reg), // opens its table and pops it instead of closing it
    ];

    /// <summary>The registration functions of the rows that are built, in row order.</summary>
    public static readonly Action<IntPtr>[] BindList = Rows.Where(r => r.Reg != null).Select(r => r.Reg!).ToArray();
}
