namespace Engine;

/// <summary>How a renderer takes part in engine shadows (the engine draws none; kept as renderer data).</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
