using Engine;

namespace Client;

/// <summary>
/// Colour operations on a renderer's own material (its private copy, made on first use). They act on the
/// material's colour property: "_Color" when it has one, else "_TintColor", else none; without one, writes and
/// tweens do nothing and the colour reads as white.
/// </summary>
public static class GlobleExtensions
{
    /// <summary>The name of the colour property of the renderer's material, or null.</summary>
    public static string? ColorProperty(Renderer? renderer)
    {
        if (renderer == null)
            return null;
        Material? m = renderer.material;
        if (m == null)
            return null;
        if (m.HasProperty("_Color"))
            return "_Color";
        return m.HasProperty("_TintColor") ? "_TintColor" : null;
    }

    public static Color GetColor(Renderer? renderer)
    {
        string? name = ColorProperty(renderer);
        return name == null ? Color.white : renderer!.material!.GetColor(name);
    }

    public static void SetColor(Renderer? renderer, Color color)
    {
        string? name = ColorProperty(renderer);
        if (name != null)
            renderer!.material!.SetColor(name, color);
    }

    public static void SetAlpha(Renderer? renderer, float alpha)
    {
        string? name = ColorProperty(renderer);
        if (name == null)
            return;
        Material m = renderer!.material!;
        Color c = m.GetColor(name);
        c.a = alpha;
        m.SetColor(name, c);
    }

    /// <summary>Tweens the alpha to <paramref name="endValue"/> (clamped to 0..1) from the alpha at the call, keeping
    /// the rgb read at the call.</summary>
    public static Tweener? DOFade(Renderer? renderer, float endValue, float duration)
    {
        endValue = Mathf.Clamp01(endValue);
        string? name = ColorProperty(renderer);
        if (name == null)
            return null;
        Material m = renderer!.material!;
        Color held = m.GetColor(name);
        return Tweens.To(() => held.a, a =>
        {
            if (Engine.Object.IsAlive(m))
                m.SetColor(name, new Color(held.r, held.g, held.b, a));
        }, endValue, duration);
    }

    /// <summary>Tweens the colour property from its current value to <paramref name="endValue"/>.</summary>
    public static Tweener? DOColor(Renderer? renderer, Color endValue, float duration)
    {
        string? name = ColorProperty(renderer);
        if (name == null)
            return null;
        Material m = renderer!.material!;
        return Tweens.To(() => m.GetColor(name), c =>
        {
            if (Engine.Object.IsAlive(m))
                m.SetColor(name, c);
        }, endValue, duration);
    }
}
