/*
 * Checks drawn pixels, so it needs a real window and graphics device instead of the recorder. Each
 * picture test renders a quad in front of a perspective camera, reads the camera's target back and
 * compares single pixels with a colour worked out by hand. RenderSettings is static state that is
 * changed between renders of the same scene, so each step builds on the settings before it.
 */
namespace Engine.Tests.Render;

/// <summary>The scene's fog and ambient light as the built-in shaders draw them, and the device the window reports.</summary>
public sealed class RenderSettingsPixelTests : WindowTestBase
{
    public RenderSettingsPixelTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>
    /// The blue background differs from both the red surface and the green fog, so a pixel shows
    /// which of them it came from.
    /// </summary>
    private static Camera PerspectiveCamera()
    {
        Camera cam = MakeCamera(orthographic: false);
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        return cam;
    }

    [WindowFact]
    public void Fog_blends_a_surface_towards_its_colour_by_the_distance_from_the_camera_in_each_mode()
    {
        Camera cam = PerspectiveCamera();
        Quad("red", Solid(Color.red), Vector3.zero, scale: 4f);
        RenderSettings.fogColor = Color.green;

        // A first render with the fog colour set but fog off gives pure red, so the later change
        // is due to the fog alone.
        cam.Render();
        AssertColor(Color.red, At(Read(cam.targetTexture!), 64, 32, 32), where: "fog off");

        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 0f;
        RenderSettings.fogEndDistance = 20f;
        cam.Render();
        // 10 units away, half way from the start to the end.
        AssertColor(new Color(0.5f, 0.5f, 0f, 1f), At(Read(cam.targetTexture!), 64, 32, 32), where: "linear fog");

        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.1f;
        cam.Render();
        // Density 0.1 times distance 10 is 1, and its square is 1, so exp(-1), about 0.37, of the
        // red stays and about 0.63 turns green.
        float keep = MathF.Exp(-1f);
        AssertColor(new Color(keep, 1f - keep, 0f, 1f), At(Read(cam.targetTexture!), 64, 32, 32), where: "squared exponential fog");
        // The amount computed on the CPU must agree with what the shader drew.
        Assert.Equal(1f - keep, RenderSettings.FogAmount(10f), 3);

        // The background is not a surface: the clear colour stays.
        AssertColor(new Color(0f, 0f, 1f, 1f), At(Read(cam.targetTexture!), 64, 1, 1), where: "background");
    }

    [WindowFact]
    public void The_ambient_light_colours_the_ambient_share_of_the_diffuse_shader()
    {
        Camera cam = PerspectiveCamera();
        var material = new Material(Shader.Find("Engine/Diffuse"));
        // Raising the ambient share to 1 lets the ambient light show in full on the surface.
        material.SetFloat("_Ambient", 1f);
        Quad("lit", material, Vector3.zero, scale: 4f);

        cam.Render();
        AssertColor(Color.white, At(Read(cam.targetTexture!), 64, 32, 32), where: "the default white ambient light");

        RenderSettings.ambientLight = new Color(1f, 0.5f, 0f, 1f);
        RenderSettings.ambientIntensity = 0.5f;
        cam.Render();
        // The colour is multiplied by the intensity: (1, 0.5, 0) times 0.5 gives (0.5, 0.25, 0),
        // while alpha stays 1.
        AssertColor(new Color(0.5f, 0.25f, 0f, 1f), At(Read(cam.targetTexture!), 64, 32, 32), where: "orange at half intensity");
    }

    [WindowFact]
    public void With_the_window_open_the_graphics_device_reports_its_name_version_and_limits()
    {
        // Names and limits differ between machines, so the checks below use prefixes and lower
        // bounds instead of exact values.
        Assert.Equal(GraphicsDeviceType.OpenGLCore, SystemInfo.graphicsDeviceType);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.graphicsDeviceName));
        Assert.StartsWith("OpenGL ", SystemInfo.graphicsDeviceVersion);
        Assert.True(SystemInfo.graphicsShaderLevel >= 33, "shader level " + SystemInfo.graphicsShaderLevel);
        Assert.True(SystemInfo.maxTextureSize >= 1024, "max texture size " + SystemInfo.maxTextureSize);
        Assert.True(SystemInfo.supportedRenderTargetCount >= 1);
        Assert.True(SystemInfo.supportsInstancing);
        Assert.True(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.ARGBHalf));
    }
}
