using Engine;

namespace Client;

/// <summary>The light shafts of one effect level.</summary>
public sealed class AreaLightEffectSetting
{
    public bool areaLightEnable;
    public Color lightCol = new(0f, 0f, 0f, 0f);
    public float lightBrightness;
    public int iterations;
    public float rayDampDis;
    public float rayRadius;
    public float rayPowFac;
}
