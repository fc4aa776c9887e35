namespace Client;

/// <summary>The bloom of one effect level.</summary>
public sealed class BloomEffectSetting
{
    public bool bloomEnable;
    public float intensity;
    public int iterations;
    public float softThreshold;
    public float threshold;
}
