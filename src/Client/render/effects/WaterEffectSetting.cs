namespace Client;

/// <summary>The water of one effect level: planar reflection, sub light and the reflection distortion.</summary>
public sealed class WaterEffectSetting
{
    public bool waterReflect;
    public bool waterSubLightOn;
    public float initDistortion;
    public float zoomWaterDistortion;
}
