using Engine;

namespace Client;

/// <summary>
/// Hit flash and fade of an effect object with many renderers (the object's and its active descendants', taken
/// once at creation), on each renderer's own material through tweens. Each renderer keeps its creation colour,
/// to which a flash returns. A new fade does not stop the one before it (both run); a flash, SetAlpha or Clear
/// kills only the tween started last on each renderer.
/// </summary>
public class EffectMaterial : MaterialBase
{
    private static readonly Color m_flashColor = new(0.4f, 0.4f, 0.4f, 1f);
    private const float m_restoreTime = 0.15f;

    private Renderer[] m_renderers = Array.Empty<Renderer>();
    private Color[] m_origColors = Array.Empty<Color>();
    private Tweener?[] m_tweeners = Array.Empty<Tweener?>();

    /// <summary>The tween stored last for renderer <paramref name="i"/> (tests and diagnostics).</summary>
    internal Tweener? StoredTween(int i) => m_tweeners[i];

    private void Awake()
    {
        m_renderers = GetComponentsInChildren<Renderer>();
        m_origColors = new Color[m_renderers.Length];
        m_tweeners = new Tweener?[m_renderers.Length];
        for (int i = 0; i < m_renderers.Length; i++)
            m_origColors[i] = GlobleExtensions.GetColor(m_renderers[i]);
    }

    private Renderer? At(int i) => m_renderers[i] == null ? null : m_renderers[i];

    public override void DoAlpha(float alpha, float time)
    {
        for (int i = 0; i < m_renderers.Length; i++)
            m_tweeners[i] = GlobleExtensions.DOFade(At(i), alpha, time);
    }

    public override void PlayHitFlash()
    {
        for (int i = 0; i < m_renderers.Length; i++)
        {
            m_tweeners[i]?.Kill(false);
            Renderer? r = At(i);
            Color orig = m_origColors[i];
            GlobleExtensions.SetColor(r, orig);
            Tweener? t = GlobleExtensions.DOColor(r, m_flashColor, m_restoreTime);
            m_tweeners[i] = t;
            t?.OnComplete(() => GlobleExtensions.SetColor(r, orig));
        }
    }

    public override void SetAlpha(float value)
    {
        for (int i = 0; i < m_renderers.Length; i++)
        {
            m_tweeners[i]?.Kill(false);
            GlobleExtensions.SetAlpha(At(i), value);
        }
    }

    public override void Clear()
    {
        for (int i = 0; i < m_renderers.Length; i++)
        {
            if (m_tweeners[i] != null)
            {
                m_tweeners[i]!.Kill(false);
                m_tweeners[i] = null;
            }
            GlobleExtensions.SetColor(At(i), m_origColors[i]);
        }
    }

    public override void EnableKeyword(string key) => EachMaterial(m => m.EnableKeyword(key));
    public override void DisableKeyword(string key) => EachMaterial(m => m.DisableKeyword(key));
    public override void SetInt(string name, int value) => EachMaterial(m => m.SetInt(name, value));
    public override void SetFloat(string name, float value) => EachMaterial(m => m.SetFloat(name, value));

    private void EachMaterial(Action<Material> act)
    {
        for (int i = 0; i < m_renderers.Length; i++)
        {
            Material? m = At(i)?.material;
            if (m != null)
                act(m);
        }
    }
}
