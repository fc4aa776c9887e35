namespace Content;

/// <summary>What one effect level of the sample showcase camera turns on, and its main values.</summary>
public sealed record QualityLevelSample(bool Fade, bool Bloom, float BloomIntensity, bool Dof, bool Shafts, bool Reflect, bool SubLight,
    float Distortion, float ZoomDistortion);
