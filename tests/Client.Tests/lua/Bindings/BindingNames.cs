namespace Client.Tests.Lua.Bindings;

/// <summary>
/// The complete names scripts reach: the tables of the twelve registration lists in their order and the pairs of
/// the type-name table in theirs. Written out in full, so that a class that goes missing (or was never built) fails
/// the tests that hold the registry against these lists.
/// </summary>
internal static class BindingNames
{
    /// <summary>The engine core: 47 classes, then 53 enumerations.</summary>
    public static readonly string[] Core =
    [
        "Object", "Component", "Behaviour", "ScriptBehaviour", "GameObject", "Transform", "RectTransform",
        "Application", "SystemInfo", "Display", "Screen", "SleepTimeout", "Time", "Debug", "Camera",
        "CullingGroup", "Renderer", "MeshRenderer", "SkinnedMeshRenderer", "LineRenderer", "TrailRenderer",
        "SpriteRenderer", "Graphics", "RenderSettings", "Input", "Touch", "Engine_Vector2", "Engine_Vector3",
        "Engine_Vector4", "Engine_Quaternion", "Engine_Rect", "RectOffset", "Material", "Shader", "Sprite",
        "Texture", "Texture2D", "RenderTexture", "Mesh", "MeshFilter", "SortingGroup", "PlayerPrefs",
        "GeometryUtility", "LineUtility", "FrameTimingManager", "ScalableBufferManager", "Mathf", "TouchPhase",
        "TouchType", "KeyCode", "RuntimePlatform", "Space", "SendMessageOptions", "CameraClearFlags",
        "DepthTextureMode", "ShadowCastingMode", "FilterMode", "TextureWrapMode", "TextureFormat",
        "RenderTextureFormat", "PrimitiveType", "LogType", "NetworkReachability", "SystemLanguage",
        "ScreenOrientation", "HideFlags", "FullScreenMode", "DeviceOrientation", "DeviceType",
        "OperatingSystemFamily", "BatteryStatus", "GraphicsDeviceType", "NPOTSupport", "CopyTextureSupport",
        "UserAuthorization", "ThreadPriority", "StackTraceLogType", "QualityLevel", "ShadowQuality",
        "ShadowResolution", "ShadowProjection", "AnisotropicFiltering", "ColorSpace", "FogMode", "AmbientMode",
        "LineAlignment", "LineTextureMode", "CameraType", "MeshTopology", "IndexFormat", "TextureDimension",
        "RenderTextureReadWrite", "BlendMode", "BlendOp", "CompareFunction", "CullMode", "ColorWriteMask",
        "StencilOp", "ImplicitUseKindFlags", "ImplicitUseTargetFlags"
    ];

    /// <summary>Animation: 5 classes, 11 enumerations.</summary>
    public static readonly string[] Animation =
    [
        "Motion", "AnimationClip", "Animation", "AnimationState", "Animator", "WrapMode", "PlayMode",
        "QueueMode", "AnimationBlendMode", "AnimationCullingType", "AnimatorCullingMode", "AnimatorUpdateMode",
        "AnimatorControllerParameterType", "AnimatorConditionMode", "AnimatorLayerBlendingMode",
        "TransitionInterruptionSource"
    ];

    /// <summary>Audio: clip, source, microphone; camera-device flags.</summary>
    public static readonly string[] Audio =
    [
        "AudioClip", "AudioSource", "Microphone", "WebCamFlags"
    ];

    /// <summary>Video: player, clip.</summary>
    public static readonly string[] Video =
    [
        "VideoPlayer", "VideoClip"
    ];

    /// <summary>Physics: collider, box collider, collision; rotation drive mode.</summary>
    public static readonly string[] Physics =
    [
        "Collider", "BoxCollider", "Collision", "RotationDriveMode"
    ];

    /// <summary>Text rendering: text mesh, font, text generator; alignment, anchor, wrap modes, font style.</summary>
    public static readonly string[] TextRendering =
    [
        "TextMesh", "Font", "TextGenerator", "TextAlignment", "TextAnchor", "HorizontalWrapMode",
        "VerticalWrapMode", "FontStyle"
    ];

    /// <summary>The UI module: canvas, canvas group, rectangle-transform utility, UI profiler interface; render mode, extra shader channels.</summary>
    public static readonly string[] UIModule =
    [
        "Canvas", "CanvasGroup", "RectTransformUtility", "UISystemProfilerApi", "RenderMode",
        "AdditionalCanvasShaderChannels"
    ];

    /// <summary>Web requests: request, download handler, upload handler.</summary>
    public static readonly string[] WebRequest =
    [
        "WebRequest", "DownloadHandler", "UploadHandler"
    ];

    /// <summary>The UI toolkit: 42 classes and the canvas update stage.</summary>
    public static readonly string[] UI =
    [
        "UIBehaviour", "BaseRaycaster", "GraphicRaycaster", "EventSystem", "Selectable", "Button", "Dropdown",
        "InputField", "Scrollbar", "Slider", "Toggle", "ToggleGroup", "Graphic", "MaskableGraphic", "Image",
        "RawImage", "Text", "FontData", "Mask", "RectMask2D", "MaskUtilities", "LayoutGroup",
        "HorizontalOrVerticalLayoutGroup", "HorizontalLayoutGroup", "VerticalLayoutGroup", "GridLayoutGroup",
        "ContentSizeFitter", "AspectRatioFitter", "LayoutElement", "LayoutRebuilder", "LayoutUtility",
        "CanvasScaler", "ScrollRect", "VertexHelper", "BaseMeshEffect", "Shadow", "Outline", "PositionAsUV1",
        "CanvasUpdateRegistry", "GraphicRegistry", "ClipperRegistry", "DefaultControls", "CanvasUpdate"
    ];

    /// <summary>The particle system and 20 of its mode enumerations.</summary>
    public static readonly string[] ParticleSystem =
    [
        "ParticleSystem", "ParticleSystemRenderMode", "ParticleSystemSortMode", "ParticleSystemRenderSpace",
        "ParticleSystemSimulationSpace", "ParticleSystemScalingMode", "ParticleSystemStopBehavior",
        "ParticleSystemStopAction", "ParticleSystemRingBufferMode", "ParticleSystemCullingMode",
        "ParticleSystemCurveMode", "ParticleSystemGradientMode", "ParticleSystemShapeType",
        "ParticleSystemMeshShapeType", "ParticleSystemShapeMultiModeValue", "ParticleSystemInheritVelocityMode",
        "ParticleSystemNoiseQuality", "ParticleSystemAnimationMode", "ParticleSystemAnimationType",
        "ParticleSystemAnimationTimeMode", "ParticleSystemSubEmitterType"
    ];

    /// <summary>
    /// The framework's 102 classes. EffectMaterial comes right after its base MaterialBase (a base table is
    /// registered before the tables that name it), not before it as a plain listing of the classes would have it.
    /// </summary>
    public static readonly string[] Framework =
    [
        "RecastNavAgent", "LuaAnimateEvent", "LuaColliderClick", "LuaCountDown", "LuaEventObject", "LuaLooper",
        "LuaScrollRectDrag", "LuaTouch", "LuaUIPointerClick", "GlobalObject", "NetHelper", "AdvDisplayImporter",
        "AssetBundleLoader", "ButtonEx", "CameraController", "CatmullRomInterpolator", "Drive", "ClickGraphic",
        "CullGroup", "DynamicLineDrawer", "EmotionImage", "InlineSpriteText", "EnhanceScrollView",
        "ExtendableList", "FingerGesture", "IconPanel", "Joystick", "LoginVideo", "Headwear", "MaterialBase",
        "EffectMaterial", "MaterialController", "ModelMaterial", "ModelMaterial_GS", "MotionBlend",
        "MotionBlend_GS", "FacilityMoveTo", "MoveTo", "SimpleMoveTo", "NBScrollView", "Polygon", "PopupFrame",
        "PostEffectWave", "RendererSorting", "RetryEffect", "RotateModel", "ScrollList", "ScrollPage",
        "ScrollPageTower", "TabToggle", "ToggleGroupListener", "UIMoveTo", "UIRotateTo", "UIScaleTo",
        "WaterEffectWave", "ChainLightning", "LineRendererSetting", "PickUpFollowEffect", "PostProccessingMgr",
        "CrowdShadowCaster", "ShakeScreen", "SimpleFollow", "TurnAround", "EmotionManager", "FingerGestureCore",
        "GameManager", "LineDrawer", "ResourceManager", "SceneInputManager", "EpSDK", "TavoIosSDK", "VotqSDK",
        "KutestSDK", "YbSDK", "RoOverSeaIosSDK", "RoOverSeaSDK", "RoSDK", "PellamIosSDK", "SDK", "LwtqSDK",
        "LwpeSDK", "LwIosSDK", "LwSDK", "ActivityPanelLayoutGroup", "CircleItem", "CircleListEX",
        "ClickAnimation", "CustomLayoutGroup", "RoundItem", "RoundListEX", "ListItem", "ScrollListEX",
        "ScrollViewsTools", "SequenceRawImage", "StepGuide", "TreeListItemType", "TreeBase", "TreeItem",
        "TreeCategory", "TreeListEX", "FileUtil", "FilterUtil"
    ];

    /// <summary>Framework tables the sample game's scripts call beyond the 102, registered after them.</summary>
    public static readonly string[] FrameworkSampleExtras =
    [
        "DynamicBoneCtrlMono", "PostProcessingCtrl", "WaterCtrl", "Water", "WeatherController"
    ];

    /// <summary>The type table's engine run: 42 core, 4 UI module, 3 text, 5 animation, 3 web, 3 physics, 3 audio, 2 video, 42 UI toolkit, the particle system.</summary>
    public static readonly string[] EngineTypes =
    [
        "Application", "AssetBundle", "SystemInfo", "Component", "Behaviour", "Camera", "CullingGroup", "Debug",
        "Display", "GameObject", "RenderSettings", "SkinnedMeshRenderer", "TrailRenderer", "LineRenderer",
        "SpriteRenderer", "MeshRenderer", "Graphics", "Screen", "RectOffset", "Input", "LineUtility",
        "ScriptBehaviour", "PlayerPrefs", "Shader", "Material", "Sprite", "Texture", "Texture2D",
        "RenderTexture", "Time", "Object", "Transform", "RectTransform", "SortingGroup", "GeometryUtility",
        "SleepTimeout", "ScalableBufferManager", "FrameTimingManager", "FrameTiming", "Mesh", "MeshFilter",
        "NativeSliceExtensions", "Canvas", "UISystemProfilerApi", "CanvasGroup", "RectTransformUtility",
        "TextMesh", "Font", "TextGenerator", "AnimationClip", "Animation", "AnimationState", "Animator",
        "Motion", "WebRequest", "DownloadHandler", "UploadHandler", "Collider", "BoxCollider", "Collision",
        "AudioClip", "AudioSource", "Microphone", "VideoPlayer", "VideoClip", "UIBehaviour", "BaseRaycaster",
        "GraphicRaycaster", "Selectable", "Button", "CanvasUpdateRegistry", "GraphicRegistry",
        "ClipperRegistry", "DefaultControls", "Dropdown", "FontData", "Graphic", "Image", "InputField",
        "ContentSizeFitter", "AspectRatioFitter", "CanvasScaler", "LayoutGroup",
        "HorizontalOrVerticalLayoutGroup", "HorizontalLayoutGroup", "VerticalLayoutGroup", "GridLayoutGroup",
        "LayoutElement", "LayoutRebuilder", "LayoutUtility", "Mask", "RectMask2D", "MaskUtilities",
        "MaskableGraphic", "RawImage", "Scrollbar", "ScrollRect", "Slider", "Text", "Toggle", "ToggleGroup",
        "VertexHelper", "BaseMeshEffect", "Shadow", "Outline", "PositionAsUV1", "EventSystem", "ParticleSystem"
    ];

    /// <summary>The type table's 237 framework classes.</summary>
    public static readonly string[] FrameworkTypes =
    [
        "RecastNavAgent", "OffMeshConnection", "RecastNavDll", "ZORLuaMessageHandler", "CLuaZorOutgoing",
        "CLuaZorSerializestream", "CLuaSessionManager", "CMd5Encrypt", "CRmiManager", "RMIMessageHandle",
        "RMIBackResponseHandle", "RMIInvokeErrorHandle", "RmiDLLWrapper", "RmiDLL", "LuaAnimateEvent",
        "LuaBindObject", "LuaColliderClick", "LuaCountDown", "LuaIndexes", "LuaMapping", "LuaCSFunction",
        "LuaChunkReader", "LuaFunctionCallback", "LuaDLLWrapper", "LuaDLL", "LuaEventObject", "LuaLoader",
        "LuaLooper", "LuaDelegation", "LuaObject", "LuaPushVar", "LuaRegisterList", "LuaScrollRectDrag",
        "LuaStack", "LuaTouch", "LuaTypeConversion", "LuaUIPointerClick", "LuaFunction", "LuaDelegate",
        "LuaTable", "LuaThread", "LuaVar", "ObjectCache", "StringHelper", "TypeHelper", "FullScreenImage",
        "UIAdapter", "GlobalObject", "NetHelper", "ObjectPool", "Starter", "AdvDisplayImporter",
        "LoadTextCallback", "LoadBundleCallback", "BundleRequestLoader", "AssetBundleLoader", "ButtonEx",
        "CameraController", "CatmullRom", "CatmullRomInterpolator", "Drive", "ClickGraphic", "CullGroup",
        "DeadTime", "DynamicLineDrawer", "EffectMaterial", "EmotionImage", "InlineSpriteText", "EnhanceItem",
        "EnhanceScrollView", "ExtendableList", "FingerGesture", "GlobleExtensions", "GPUInstanceTracker",
        "GPUInstancingMgr", "GPUSkinningBone", "GPUSkinningClip", "GPUSkinningCtrlTest",
        "GPUSkinningExecuteOncePerFrame", "GPUSkinningFrame", "GPUSkinningPlayer", "GPUSkinningPlayerMono",
        "GPUSkinningPlayerMonoManager", "GPUSkinningSampler", "GPUSkinningUtil", "IconPanel", "Joystick",
        "LoginVideo", "Headwear", "MapAgent", "MapBgImage", "MapImage", "MapImageLoader", "MaterialBase",
        "MaterialController", "ModelMaterial", "ModelMaterial_GS", "MotionBlend", "MotionBlend_GS",
        "FacilityMoveTo", "MoveTo", "SimpleMoveTo", "NBItem", "NBScrollView", "Polygon", "PopupFrame",
        "PostEffectWave", "RendererSorting", "RetryEffect", "RotateModel", "ItemInfo", "ScrollList", "PageInfo",
        "ScrollPage", "ScrollPageMark", "PageTowerInfo", "ScrollPageTower", "TabToggle", "TextEX",
        "TextSpacing", "ToggleGroupListener", "TrellisDragEnhanceView", "UIMoveTo", "UIRotateTo", "UIScaleTo",
        "Water", "WaterEffectWave", "WeatherController", "ChainLightning", "DelayEffect", "EffectInfo",
        "DelayPlayEffect", "LineRendererSetting", "PostEffParticleHandler", "PickUpFollowEffect",
        "CharacterDisplaySetting", "EffectLevelSetting", "WaterEffectSetting", "ShadowEffectSetting",
        "BloomEffectSetting", "DepthOfFieldEffectSetting", "CameraSetting", "BoneParticle", "DynamicBoneCtrl",
        "DynamicBoneCtrlMono", "BloomEffect", "CamShake", "DepthOfFieldEffect", "GyroScrollSpin",
        "ImgEffDataBase", "ImgEffBase", "MobileGestrueCtrl", "PostProccessingMgr", "PostProcessingCtrl",
        "PostEffParticleCtrl", "PostEffParticleTracker", "CrowdShadowCaster", "ShadowCamSetting",
        "ShadowSetting", "ShadowCastBase", "ShadowCastTracker", "ShadowMapCaster", "ShadowMgr",
        "ShadowProjCaster", "WaterCtrl", "WaterRefCam", "RepeatEffect", "ShakeScreen", "SimpleFollow",
        "TurnAround", "LG", "EmotionInfo", "EmotionPackInfo", "EmotionPackList", "Emotion", "EmotionPack",
        "EmotionManager", "FingerGestureCore", "GameManager", "LineDrawer", "JumpPos", "JumpInfo",
        "WaterVertInfo", "RegionInfo", "MapManager", "ResourceManager", "CustomComparer", "SceneInputManager",
        "HttpCallback", "HttpClient", "EpSDK", "TavoIosNativeBridge", "TavoIosSDK", "VotqSDK", "KutestSDK",
        "YbSDK", "IosNativeBridge", "RoOverSeaIosNativeBridge", "RoOverSeaIosSDK", "RoOverSeaSDK", "RoSDK",
        "PellamIosNativeBridge", "PellamIosSDK", "SDKCallback", "SDK", "LwtqSDK", "LwpeIosNativeBridge",
        "LwpeSDK", "LwIosNativeBridge", "LwIosSDK", "LwSDK", "ActivityPanelLayoutGroup", "BlankArea",
        "CircleItem", "CircleListEX", "ClickAnimation", "CustomLayoutGroup", "FunctionLayoutGroup", "ImagePlus",
        "ItemCell", "PenetratingClick", "RoundItem", "RoundListEX", "ListItem", "ScrollListEX",
        "ScrollViewsTools", "SequenceRawImage", "StepGuide", "TreeListItemType", "TreeBase", "TreeItem",
        "TreeCategory", "TreeListEX", "FileUtil", "FilterUtil", "ProfilerInfo", "WavUtility"
    ];

    /// <summary>The eleven generated lists in registration order, with their expected tables.</summary>
    public static readonly (string List, string[] Tables)[] Lists =
    [
        ("Lua_CoreModule_Registers", Core),
        ("Lua_AnimationModule_Registers", Animation),
        ("Lua_AudioModule_Registers", Audio),
        ("Lua_VideoModule_Registers", Video),
        ("Lua_PhysicsModule_Registers", Physics),
        ("Lua_TextRenderingModule_Registers", TextRendering),
        ("Lua_UIModule_Registers", UIModule),
        ("Lua_WebRequestModule_Registers", WebRequest),
        ("Lua_UI_Registers", UI),
        ("Lua_ParticleSystemModule_Registers", ParticleSystem),
        ("Lua_Extension_Registers", Framework),
    ];
}
