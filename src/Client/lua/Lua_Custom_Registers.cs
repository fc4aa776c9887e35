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
        ("GameObject", Lua_Engine_GameObject_Manual.reg), // script extensions of engine types, rows 11 to 30
        ("Text", Lua_Engine_Text_Manual.reg),
        ("Transform", Lua_Engine_Transform_Manual.reg),
        ("RectTransform", Lua_Engine_RectTransform_Manual.reg),
        ("Image", Lua_Engine_Image_Manual.reg),
        ("Button", Lua_Engine_Button_Manual.reg),
        ("Toggle", Lua_Engine_Toggle_Manual.reg),
        ("Slider", Lua_Engine_Slider_Manual.reg),
        ("InputField", Lua_Engine_InputField_Manual.reg),
        ("Animation", Lua_Engine_Animation_Manual.reg),
        ("Engine_Quaternion", Lua_Engine_Quaternion_Manual.reg),
        ("RectTransformUtility", Lua_Engine_RectTransformUtility_Manual.reg),
        ("GridLayoutGroup", Lua_Engine_GridLayoutGroup_Manual.reg),
        ("HorizontalOrVerticalLayoutGroup", Lua_Engine_HorizontalOrVerticalLayoutGroup_Manual.reg),
        ("MeshRenderer", Lua_Engine_MeshRenderer_Manual.reg),
        ("ParticleSystem", Lua_Engine_ParticleSystem_Manual.reg),
        ("Outline", Lua_Engine_Outline_Manual.reg),
        ("RawImage", Lua_Engine_RawImage_Manual.reg),
        ("AudioSource", Lua_Engine_AudioSource_Manual.reg),
        ("CanvasGroup", Lua_Engine_CanvasGroup_Manual.reg),
        ("Camera", Lua_Engine_Camera_Manual.reg), // opens the camera's table again, base: the behaviour base
        ("MaskableGraphic", Lua_Engine_MaskableGraphic_Manual.reg),
        ("ScrollRect", Lua_Engine_ScrollRect_Manual.reg),
        ("WavUtility", Lua_WavUtility_Manual.reg), // opens its table and pops it instead of closing it
    ];

    /// <summary>The registration functions of the rows that are built, in row order.</summary>
    public static readonly Action<IntPtr>[] BindList = Rows.Where(r => r.Reg != null).Select(r => r.Reg!).ToArray();
}
