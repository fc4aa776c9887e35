using Engine;

namespace Client;

/// <summary>The role-view shadow of one effect level.</summary>
public sealed class ShadowEffectSetting
{
    public bool shadowEnable;
    public Vector3 castLightSrcRot;
    public float sceneShadowStrength;
}
