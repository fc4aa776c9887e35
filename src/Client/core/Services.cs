using Engine;

namespace Client;

/// <summary>
/// What the framework asks of its surroundings through a function a test may replace: the clocks, the screen size,
/// the device profile, the asset and shader loaders, the instanced draw and a few answers of the host. Framework code
/// reads each one here and nowhere else; a test assigns its own function, and <see cref="Runtime.Reset"/> puts every
/// one back to its default. Each is named after what it answers.
/// </summary>
public static class Services
{
    static Services()
    {
        Reset();
        Runtime.AfterReset += Reset;
    }

    /// <summary>The game clock in seconds.</summary>
    internal static Func<float> GameTime { get; set; } = null!;

    /// <summary>The real-time clock in seconds since start.</summary>
    internal static Func<float> RealTime { get; set; } = null!;

    /// <summary>The engine's frame counter.</summary>
    internal static Func<int> FrameCount { get; set; } = null!;

    /// <summary>The local wall clock.</summary>
    internal static Func<DateTime> Now { get; set; } = null!;

    /// <summary>The screen's size in pixels.</summary>
    internal static Func<(int Width, int Height)> ScreenSize { get; set; } = null!;

    /// <summary>The device the effect level is chosen for.</summary>
    internal static Func<DeviceProfile> Device { get; set; } = null!;

    /// <summary>Loads one asset of a bundle: bundle path, asset name, type, callback.</summary>
    internal static Action<string, string, Type, LoadAssetCallback> LoadAsset { get; set; } = null!;

    /// <summary>Loads a bundle of extra shaders: path, callback.</summary>
    internal static Action<string, LoadAssetCallback> LoadShaderBundle { get; set; } = null!;

    /// <summary>The material the sequence-frame images share.</summary>
    internal static Func<Material?> SequenceFrameMaterial { get; set; } = null!;

    /// <summary>Draws one instanced batch of static props: mesh, material, matrices, per-instance properties.</summary>
    internal static Action<Mesh, Material, List<Matrix4x4>, MaterialPropertyBlock> DrawInstanced { get; set; } = null!;

    /// <summary>Where the wind factor goes: package names, property, value.</summary>
    internal static Action<IReadOnlyList<string>, string, float> WindFactorSink { get; set; } = null!;

    /// <summary>The Lua heap in bytes.</summary>
    internal static Func<long> LuaMemory { get; set; } = null!;

    /// <summary>Whether the process runs on Windows (the console window exists only there).</summary>
    internal static Func<bool> IsWindowsHost { get; set; } = null!;

    /// <summary>Makes the web loader of one bundle download.</summary>
    internal static Func<string, WebLoader> CreateWebLoader { get; set; } = null!;

    /// <summary>Puts every service back to its default.</summary>
    internal static void Reset()
    {
        GameTime = () => Time.time;
        RealTime = () => Time.realtimeSinceStartup;
        FrameCount = () => Time.frameCount;
        Now = () => DateTime.Now;
        ScreenSize = () => (Screen.width, Screen.height);
        Device = DeviceProfile.Current;
        LoadAsset = (bundle, asset, type, callback) => ResourceManager.GetInstance().LoadAsset(bundle, asset, type, callback);
        LoadShaderBundle = (path, callback) => ResourceManager.GetInstance().InitExtraShaders(path, callback);
        SequenceFrameMaterial = ResourceManager.GetSequenceFrameMaterial;
        DrawInstanced = GPUInstancingMgr.DrawInstanced;
        WindFactorSink = PostProccessingMgr.PushWindFactor;
        LuaMemory = () => LuaStack.GetLuaMemory();
        IsWindowsHost = OperatingSystem.IsWindows;
        CreateWebLoader = url => new WebLoader(url);
    }
}
