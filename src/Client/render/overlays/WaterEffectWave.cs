using Engine;

namespace Client;

/// <summary>A steady waving of the camera's finished frame with a second texture scrolling diagonally over it.</summary>
public class WaterEffectWave : ScriptBehaviour
{
    public Shader? m_shaderWave;
    private Material? m_matWave;
    public Texture? m_Texture;
    public float m_uvMappingFactor = 15f;
    public float m_frequency = 4f;
    public float m_amplitude = 0.2f;
    public ShadowDirection m_shadowDirection = ShadowDirection.UpRight;
    public float m_shadowSpeed = 1f;
    public float m_shadowAlpha = 1f;
    private float m_waveStartTime;

    public Material? MatWave => m_matWave ??= OverlayMaterials.Make(m_shaderWave);

    public void SetShader(Shader? shaderWave) => m_shaderWave = shaderWave;
    public void SetTexture(Texture? shadowTexture) => m_Texture = shadowTexture;
    public void SetMaterial(Material? _material) => m_matWave = _material;

    /// <summary>Speed and alpha are clamped to 1..10; directions 1 to 4 are up-left, up-right, down-left and
    /// down-right, any other value keeps the direction.</summary>
    public void SetEffectConfig(float mapFactor, float frequency, float amplitude, int direction, float speed, float alpha)
    {
        m_uvMappingFactor = mapFactor;
        m_frequency = frequency;
        m_amplitude = amplitude;
        m_shadowAlpha = Mathf.Clamp(alpha, 1f, 10f);
        m_shadowSpeed = Mathf.Clamp(speed, 1f, 10f);
        m_shadowDirection = direction switch
        {
            1 => ShadowDirection.UpLeft,
            2 => ShadowDirection.UpRight,
            3 => ShadowDirection.DownLeft,
            4 => ShadowDirection.DownRight,
            _ => m_shadowDirection,
        };
    }

    /// <summary>The signs of the second texture's scroll for a direction.</summary>
    public static (float x, float y) DirectionSigns(ShadowDirection direction) => direction switch
    {
        ShadowDirection.UpLeft => (1f, -1f),
        ShadowDirection.DownRight => (-1f, 1f),
        ShadowDirection.DownLeft => (1f, 1f),
        _ => (-1f, -1f),
    };

    private void OnEnable()
    {
        if (m_shaderWave == null)
        {
            enabled = false;
            return;
        }
        m_waveStartTime = Time.time;
    }

    /// <summary>Sets the per-frame values on the material (also done on each finished frame).</summary>
    public void ApplyFrameValues(Material mat)
    {
        (float x, float y) = DirectionSigns(m_shadowDirection);
        mat.SetTexture("_texture2", m_Texture);
        mat.SetFloat("_mappingFactor", m_uvMappingFactor);
        mat.SetFloat("_frequency", m_frequency);
        mat.SetFloat("_amplitude", m_amplitude);
        mat.SetFloat("_localTime", Time.time - m_waveStartTime);
        mat.SetFloat("_directionX", x);
        mat.SetFloat("_directionY", y);
        mat.SetFloat("_tex2Speed", m_shadowSpeed / 20f);
        mat.SetFloat("_tex2Alpha", m_shadowAlpha / 100f * 3f);
    }

    private void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Material? mat = MatWave;
        if (mat == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        ApplyFrameValues(mat);
        Graphics.Blit(source, destination, mat);
    }
}
