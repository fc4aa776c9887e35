namespace Engine;

/// <summary>
/// The scene-wide fog and ambient light, which the engine's shaders read on every draw: with <see cref="fog"/> on,
/// a fragment is blended towards <see cref="fogColor"/> by its depth in front of the camera (linear between
/// <see cref="fogStartDistance"/> and <see cref="fogEndDistance"/>, or exponential with <see cref="fogDensity"/>);
/// the lit shaders take <see cref="ambientLight"/> (times <see cref="ambientIntensity"/>) as the colour of their
/// ambient share. Fog is off and the ambient light white by default, so a scene looks as its materials say until
/// these are set; a scene load does not change them.
/// </summary>
public static class RenderSettings
{
    static RenderSettings() => Runtime.Resetting += Reset;

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>The density of the exponential modes (0 or more).</summary>
    public static float fogDensity
    {
        get => s_fogDensity;
        set => s_fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : s_fogDensity;
    }

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    public static AmbientMode ambientMode { get; set; } = AmbientMode.Flat;

    /// <summary>The colour of the ambient light (the same as <see cref="ambientSkyColor"/>).</summary>
    public static Color ambientLight { get; set; } = Color.white;

    public static Color ambientSkyColor
    {
        get => ambientLight;
        set => ambientLight = value;
    }

    /// <summary>A factor on the ambient light (0 or more).</summary>
    public static float ambientIntensity
    {
        get => s_ambientIntensity;
        set => s_ambientIntensity = float.IsFinite(value) ? Math.Max(0f, value) : s_ambientIntensity;
    }

    private static float s_fogDensity = 0.01f;
    private static float s_ambientIntensity = 1f;

    /// <summary>The fog as the shaders take it: (mode: 0 off, 1 linear, 2 exponential, 3 squared; density; start; end).</summary>
    internal static Vector4 FogParams => new(fog ? (float)fogMode : 0f, fogDensity, fogStartDistance, fogEndDistance);

    internal static Vector4 FogColorVector => new(fogColor.r, fogColor.g, fogColor.b, fogColor.a);

    internal static Vector4 AmbientVector =>
        new(ambientLight.r * ambientIntensity, ambientLight.g * ambientIntensity, ambientLight.b * ambientIntensity, 1f);

    /// <summary>The share of fog colour at <paramref name="distance"/> (depth in front of the camera), as the shaders compute it.</summary>
    internal static float FogAmount(float distance)
    {
        if (!fog) return 0f;
        float keep = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (fogEndDistance - distance) / (fogEndDistance - fogStartDistance) : (distance < fogEndDistance ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return 1f - Math.Clamp(keep, 0f, 1f);
    }

    private static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        s_fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientMode = AmbientMode.Flat;
        ambientLight = Color.white;
        s_ambientIntensity = 1f;
    }
}
