using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What the OpenGL context tells about the graphics device, read once when the windowed device starts; before that
/// (headless, and after the window closed) there is no device and <see cref="Current"/> is null.
/// </summary>
internal sealed class GraphicsDeviceInfo
{
    public string Name = "";
    public string Vendor = "";
    public string Version = "";
    public string ShadingLanguage = "";
    public int MaxTextureSize;
    public int MaxCubemapSize;
    public int MaxRenderTargets;
    public int MaxRenderbufferSize;

    private static GraphicsDeviceInfo? s_current;

    /// <summary>The device of the open window; null headless and once the window has closed.</summary>
    public static GraphicsDeviceInfo? Current
    {
        get => s_current != null && Raylib_cs.Raylib.IsWindowReady() ? s_current : null;
        internal set => s_current = value;
    }

    /// <summary>Reads the strings and limits of the current context (the GL entries must be loaded).</summary>
    public static unsafe GraphicsDeviceInfo Read()
    {
        static string Text(uint name) => Marshal.PtrToStringUTF8((IntPtr)GlApi.GetString(name)) ?? "";
        static int Int(uint name)
        {
            int v = 0;
            GlApi.GetIntegerv(name, &v);
            return v;
        }
        var info = new GraphicsDeviceInfo
        {
            Name = Text(GlApi.RENDERER),
            Vendor = Text(GlApi.VENDOR),
            Version = Text(GlApi.VERSION),
            ShadingLanguage = Text(GlApi.SHADING_LANGUAGE_VERSION),
            MaxTextureSize = Int(GlApi.MAX_TEXTURE_SIZE),
            MaxCubemapSize = Int(GlApi.MAX_CUBE_MAP_TEXTURE_SIZE),
            MaxRenderTargets = Int(GlApi.MAX_DRAW_BUFFERS),
            MaxRenderbufferSize = Int(GlApi.MAX_RENDERBUFFER_SIZE),
        };
        while (GlApi.GetError() != 0) { }
        return info;
    }

    /// <summary>The major and minor version of the context ("3.3 (Core Profile) Mesa 22.3.6" gives 3, 3).</summary>
    public (int Major, int Minor) ParsedVersion()
    {
        string v = Version;
        int i = 0;
        while (i < v.Length && !char.IsDigit(v[i])) i++;
        int start = i;
        while (i < v.Length && (char.IsDigit(v[i]) || v[i] == '.')) i++;
        string[] parts = v[start..i].Split('.', StringSplitOptions.RemoveEmptyEntries);
        int major = parts.Length > 0 && int.TryParse(parts[0], out int a) ? a : 0;
        int minor = parts.Length > 1 && int.TryParse(parts[1], out int b) ? b : 0;
        return (major, minor);
    }
}
