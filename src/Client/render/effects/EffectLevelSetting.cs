namespace Client;

/// <summary>Everything one effect level turns on, and with which values.</summary>
public sealed class EffectLevelSetting
{
    public bool camZoomFadeEffEnable;
    public ShadowEffectSetting shadowSet = new();
    public AreaLightEffectSetting areaLightSet = new();
    public WaterEffectSetting waterSet = new();
    public BloomEffectSetting bloomSet = new();
    public DepthOfFieldEffectSetting dofSet = new();
}
