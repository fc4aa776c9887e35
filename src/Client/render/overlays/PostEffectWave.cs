/*
 * Runs one timed distortion over the frame the camera has finished. OnEnable stamps the start
 * time, and OnRenderImage turns the time since then into a wave distance, passes it with the
 * settings to the wave material, and draws either straight to the destination or through Blur.
 * Once the distance is past the wave width plus BlurDistance, the component disables itself and
 * puts the centre back to the middle. The wave shader has to be set before enabling, since
 * OnEnable switches the component off without one.
 */
using Engine;

namespace Client;

/// <summary>
/// A ripple spreading from a centre point over the camera's finished frame, blurred while it is young; it switches
/// itself off once the wave has passed, and every enable starts a new wave.
/// </summary>
public class PostEffectWave : ScriptBehaviour
{
    /// <summary>The wave distance below which the frame is blurred.</summary>
    public const float BlurDistance = 0.7f;

    public Shader? m_shaderWave;
    public Shader? m_shaderGaussian;
    public float m_uvMappingFactor = 10f;
    public float m_frequency = 20f;
    public float m_amplitude = 15f;
    public float m_waveArea = 0.5f;
    public float m_waveSpeed = 1.8f;
    public float m_startOffset = 0.15f;
    public float m_decay = 1.2f;
    public bool m_useGaussian = true;
    public int m_iterations;
    public float m_blurSpread = 0.2f;
    public int m_downSample = 2;
    private Vector2 m_centerPos = new(0.5f, 0.5f);
    private float m_waveStartTime;
    private Material? m_matWave;
    private Material? m_matGaussian;

    /// <summary>
    /// Made on first read and then kept, so a shader set afterwards does not replace it; while Make
    /// returns null, the next read tries again.
    /// </summary>
    public Material? MatWave => m_matWave ??= OverlayMaterials.Make(m_shaderWave);
    public Material? MatGaussian => m_matGaussian ??= OverlayMaterials.Make(m_shaderGaussian);

    public Vector2 CenterPosition => m_centerPos;

    /// <summary>The wave distance of the current frame.</summary>
    public float WaveDistance => (Time.time - m_waveStartTime + m_startOffset) * m_waveSpeed;

    /// <summary>Whether the last frame went through the blur.</summary>
    public bool LastFrameBlurred { get; private set; }

    /// <summary>The size of the blurred frame of the last blurred frame.</summary>
    public (int width, int height) LastBlurSize { get; private set; }

    public void SetShader(Shader? shaderWave) => m_shaderWave = shaderWave;

    public void SetShader(Shader? shaderWave, Shader? shaderGaussian)
    {
        m_shaderWave = shaderWave;
        m_shaderGaussian = shaderGaussian;
    }

    public void SetEffectConfig(float mapFactor, float frequency, float amplitude, float area, float speed,
        float startOffset, float decay, bool useGaussian, int iterTime, float spread, int sampleTime)
    {
        m_uvMappingFactor = mapFactor;
        m_frequency = frequency;
        m_amplitude = amplitude;
        m_waveArea = area;
        m_waveSpeed = speed;
        m_startOffset = startOffset;
        m_decay = decay;
        m_useGaussian = useGaussian;
        m_iterations = iterTime;
        m_blurSpread = spread;
        m_downSample = sampleTime;
    }

    public void SetCenterPosition(float x, float y) => m_centerPos = new Vector2(x, y);

    private void OnEnable()
    {
        if (m_shaderWave == null)
        {
            enabled = false;
            return;
        }
        m_waveStartTime = Time.time;
    }

    // A divisor of zero or less would divide by zero or give negative sizes: it counts as 1.
    private int DownSample => Mathf.Max(1, m_downSample);

    private void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // With the default offset 0.15 and speed 1.8 the distance starts at 0.27; blurring ends
        // about 0.24 s after enabling, when it reaches 0.7, and the wave ends after about 0.52 s,
        // when it passes 0.5 + 0.7 = 1.2.
        float age = Time.time - m_waveStartTime + m_startOffset;
        float distance = age * m_waveSpeed;
        Material? wave = MatWave;
        LastFrameBlurred = false;
        // Without a usable wave material the frame is passed on unchanged, but the wave still runs
        // out below.
        if (wave == null)
        {
            Graphics.Blit(source, destination);
        }
        else
        {
            wave.SetFloat("_mappingFactor", m_uvMappingFactor);
            wave.SetFloat("_frequency", m_frequency);
            wave.SetFloat("_amplitude", m_amplitude);
            wave.SetFloat("_waveWidth", m_waveArea);
            wave.SetFloat("_curWaveDis", distance);
            wave.SetFloat("_localTime", age);
            wave.SetFloat("_decayFactor", m_decay);
            wave.SetVector("_CenterPos", new Vector4(m_centerPos.x, m_centerPos.y, 0f, 0f));
            if (distance < BlurDistance && m_useGaussian && MatGaussian != null)
            {
                RenderTexture temp = RenderTexture.GetTemporary(Mathf.Max(1, source.width / DownSample),
                    Mathf.Max(1, source.height / DownSample), 0, source.format);
                Graphics.Blit(source, temp, wave);
                Blur(temp, destination);
                RenderTexture.ReleaseTemporary(temp);
                LastFrameBlurred = true;
            }
            else
            {
                Graphics.Blit(source, destination, wave);
            }
        }
        if (distance > m_waveArea + BlurDistance)
        {
            enabled = false;
            // A centre set for one wave is not carried over to the next.
            m_centerPos = new Vector2(0.5f, 0.5f);
        }
    }

    private void Blur(RenderTexture source, RenderTexture? destination)
    {
        // The caller has already divided the size once: a 1920 x 1080 frame with a divisor of 2
        // arrives as 960 x 540 and is blurred at 480 x 270.
        int w = Mathf.Max(1, source.width / DownSample);
        int h = Mathf.Max(1, source.height / DownSample);
        LastBlurSize = (w, h);
        Material blur = MatGaussian!;
        RenderTexture current = RenderTexture.GetTemporary(w, h, 0, source.format);
        current.filterMode = FilterMode.Bilinear;
        Graphics.Blit(source, current);
        // With zero iterations, the default, the blur material draws nothing and the softening
        // comes only from scaling down and up again.
        for (int i = 0; i < m_iterations; i++)
        {
            // The blur size grows with each round: 1, 1.2, 1.4 at the default spread of 0.2.
            blur.SetFloat("_BlurSize", 1f + i * m_blurSpread);
            RenderTexture across = RenderTexture.GetTemporary(w, h, 0, source.format);
            Graphics.Blit(current, across, blur, 0);
            // Each temporary goes back as soon as the next one has been drawn from it, so current
            // is the only one this method still holds when the loop ends.
            RenderTexture.ReleaseTemporary(current);
            RenderTexture down = RenderTexture.GetTemporary(w, h, 0, source.format);
            Graphics.Blit(across, down, blur, 1);
            RenderTexture.ReleaseTemporary(across);
            current = down;
        }
        Graphics.Blit(current, destination);
        RenderTexture.ReleaseTemporary(current);
    }
}
