using Engine;

namespace Client;

/// <summary>What a caster casts: shaders, materials, strength, size, pose and the shadow-map filter.</summary>
[Serializable]
public class ShadowSetting
{
    [SerializeField] public Shader? replaceShader;
    /// <summary>Projector material of a projector caster.</summary>
    [SerializeField] public Material? shadowMat;
    /// <summary>Layers the light camera of a shadow-map caster renders.</summary>
    [SerializeField] public int mask;
    [SerializeField] public float shadowStrength;
    [SerializeField] public ShadowCastBase.ShadowMapSizeEnum quality = ShadowCastBase.ShadowMapSizeEnum._64x64;
    [SerializeField] public Vector3 lightPos;
    /// <summary>The model whose material receives the shadow map.</summary>
    [SerializeField] public Transform? Target;
    /// <summary>Offset along the caster's own right, up and forward axes.</summary>
    [SerializeField] public Vector3 localOffset;
    [SerializeField] public Vector3 worldOffset;
    [SerializeField] public float shadowBias;
    /// <summary>Used instead of <see cref="replaceShader"/> for VSM.</summary>
    [SerializeField] public Shader? vsmDepthShader;
    [SerializeField] public Quaternion castRot = Quaternion.identity;
    [SerializeField] public ShadowCastBase.SoftShadowType softShadowType;
    [SerializeField] public int pcfSteps = 3;
    [SerializeField] public float pcfOffset = 0.005f;

    // A scene can refer only to built-in assets, so a record it carries names its shaders in a bundle instead: the
    // manager loads the named ones whose reference is empty before it makes the caster.
    /// <summary>The bundle holding the shaders named below.</summary>
    [SerializeField] public string shaderBundle = "";
    /// <summary>The asset name of <see cref="replaceShader"/> in <see cref="shaderBundle"/>.</summary>
    [SerializeField] public string replaceShaderAsset = "";
    /// <summary>The asset name of <see cref="vsmDepthShader"/> in <see cref="shaderBundle"/>.</summary>
    [SerializeField] public string vsmDepthShaderAsset = "";
}
