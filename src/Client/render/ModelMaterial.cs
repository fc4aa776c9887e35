using Engine;

namespace Client;

/// <summary>
/// Hit flash, fade and water look of an ordinary model with one renderer (the first on the object or among its
/// active descendants). It writes "_Color" and "_WaterSwitch" through the renderer's per-draw values, never
/// copying the material, with one property block shared by every model; the renderer's other per-draw values
/// survive. The model shaders add "_Color".rgb to the lit surface and take "_Color".a as opacity, so the rest
/// value (0, 0, 0, 1) changes nothing. Flashes and fades run on per-frame scheduler timers on game time.
/// </summary>
public class ModelMaterial : MaterialBase
{
    private static MaterialPropertyBlock? prop;
    private static int colorID;
    private static int waterID;

    private Renderer? m_renderer;
    private ColorEffectTimer? m_effect;

    private ColorEffectTimer Effect => m_effect ??= new ColorEffectTimer(SetColor);

    /// <summary>The running timer's key; 0 when idle.</summary>
    internal int TimerKey => m_effect?.TimerKey ?? 0;

    private void Awake()
    {
        if (prop == null)
        {
            colorID = Shader.PropertyToID("_Color");
            waterID = Shader.PropertyToID("_WaterSwitch");
            prop = new MaterialPropertyBlock();
        }
        m_renderer = GetComponent<Renderer>();
        if (m_renderer == null)
            m_renderer = GetComponentInChildren<Renderer>();
        if (m_renderer != null)
            m_renderer.GetPropertyBlock(prop);
    }

    private void OnDestroy() => m_effect?.Stop();

    private bool HasRenderer => m_renderer != null;

    private void SetColor(Color color)
    {
        if (m_renderer == null || prop == null)
            return;
        m_renderer.GetPropertyBlock(prop);
        prop.SetColor(colorID, color);
        m_renderer.SetPropertyBlock(prop);
    }

    public override void PlayHitFlash()
    {
        if (HasRenderer)
            Effect.Flash();
    }

    public override void DoAlpha(float alpha, float time)
    {
        if (HasRenderer)
            Effect.Fade(alpha, time);
    }

    public override void SetAlpha(float value)
    {
        if (HasRenderer)
            Effect.SetAlpha(value);
    }

    public override void Clear()
    {
        if (HasRenderer)
            Effect.Clear();
        else
            m_effect?.Stop();
    }

    /// <summary>Sets "_WaterSwitch" to the value; a running flash or fade goes on.</summary>
    public override void WaterSwitch(int value)
    {
        if (m_renderer == null || prop == null)
            return;
        m_renderer.GetPropertyBlock(prop);
        prop.SetFloat(waterID, value);
        m_renderer.SetPropertyBlock(prop);
    }

    public override void EnableKeyword(string key) { }
    public override void DisableKeyword(string key) { }
    public override void SetInt(string name, int value) { }
    public override void SetFloat(string name, float value) { }
}
