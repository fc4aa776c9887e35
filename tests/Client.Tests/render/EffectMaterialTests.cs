/*
 * Checks how EffectMaterial and MaterialController change the materials of a small object tree.
 * The constructor builds a root and two children, each with its own material and one colour
 * property, and the tests add the component under test to the root. Time moves only when Frames
 * steps the runtime, so each tween is inspected at a chosen moment. The checks read the renderers'
 * materials, or the tween that EffectMaterial stores at an index.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// Effect objects with several renderers: one whose material has "_Color", a child whose material has only
/// "_TintColor", and one with neither. Tweens run in the frame loop on game time (time scale 0.5, frames of 0.1 s).
/// </summary>
public sealed class EffectMaterialTests : IDisposable
{
    /// <summary>
    /// The two reds lie on either side of 0.4, the bound used in the flash test: this one has to
    /// rise towards it and the one in TintStart has to fall.
    /// </summary>
    private static readonly Color ColorStart = new(0.2f, 0.4f, 0.6f, 0.8f);
    private static readonly Color TintStart = new(0.9f, 0.5f, 0.1f, 1f);

    private readonly GameObject _root;
    private readonly MeshRenderer _color, _tint, _plain;

    public EffectMaterialTests()
    {
        Client.Tests.Core.ClientTestEnvironment.ResetAll();
        Time.timeScale = 0.5f;
        _root = new GameObject("effect");
        // The root's renderer is made first; the SetTexture checks count on it being the first one
        // the controller finds.
        _color = Renderer(_root, "_Color", ColorStart);
        _tint = Renderer(Child("tint"), "_TintColor", TintStart);
        _plain = Renderer(Child("plain"), "_Other", Color.red);
    }

    public void Dispose()
    {
        // The time scale is static and would otherwise carry over into later tests.
        Time.timeScale = 1f;
        Client.Tests.Core.ClientTestEnvironment.ResetAll();
    }

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_root.transform);
        return go;
    }

    /// <summary>
    /// Gives the object a material that holds just the one named colour, which also serves as the
    /// material's name.
    /// </summary>
    private static MeshRenderer Renderer(GameObject go, string property, Color value)
    {
        var mat = new Material((Shader?)null) { name = property };
        mat.SetColor(property, value);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// One step of 0.1 s at time scale 0.5 is 0.05 s of game time, so 0.2 s takes 4 steps. Rounding
    /// absorbs the float error of the division, which could otherwise add a step.
    /// </summary>
    private static void Frames(float gameSeconds)
    {
        for (int i = 0; i < MathF.Round(gameSeconds / 0.05f); i++)
            Runtime.Step(0.1f);
    }

    /// <summary>
    /// Compares to four decimals, as tweened channels are results of float arithmetic.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    [Fact]
    public void A_flash_ramps_each_renderer_toward_grey_on_its_own_property_and_returns_to_its_creation_colour()
    {
        var fx = _root.AddComponent<EffectMaterial>();
        fx.PlayHitFlash();
        // Index 2 is the place of the renderer with neither colour property, so the flash has
        // nothing to tween there.
        Assert.Null(fx.StoredTween(2));
        Frames(0.05f);
        Color mid = _tint.material!.GetColor("_TintColor");
        // The margins of 0.001 shut out both the starting red and 0.4, so the colour must be on
        // its way and not at either end.
        Assert.InRange(mid.r, 0.4f + 1e-3f, 0.9f - 1e-3f);
        Assert.InRange(_color.material!.GetColor("_Color").r, 0.2f + 1e-3f, 0.4f - 1e-3f);

        // 0.25 s of game time have now passed, by which the flash must have run out and come back.
        Frames(0.2f);
        AssertColor(TintStart, _tint.material!.GetColor("_TintColor"));
        AssertColor(ColorStart, _color.material!.GetColor("_Color"));
        Assert.False(_plain.material!.HasProperty("_Color") || _plain.material!.HasProperty("_TintColor"));
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_fade_clamps_its_target_and_keeps_the_rgb_read_at_the_call(float target, float expected)
    {
        var fx = _root.AddComponent<EffectMaterial>();
        fx.DoAlpha(target, 0.5f);
        // Overwrites the RGB after the fade has begun. The tween must write back the RGB it read
        // at the call, so the white may not survive.
        _color.material!.SetColor("_Color", new Color(1f, 1f, 1f, ColorStart.a));
        // 12 steps, a little more than the fade's 0.5 s.
        Frames(0.6f);
        AssertColor(new Color(ColorStart.r, ColorStart.g, ColorStart.b, expected), _color.material!.GetColor("_Color"));
        Assert.Equal(expected, _tint.material!.GetColor("_TintColor").a, 4);
    }

    public static TheoryData<string> Stoppers => new() { "flash", "setAlpha", "clear" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void After_two_fades_a_flash_SetAlpha_or_Clear_kills_only_the_last_tween(string action)
    {
        var fx = _root.AddComponent<EffectMaterial>();
        // Ten seconds is far longer than the test runs, so a tween that is no longer active was
        // killed and did not simply finish.
        fx.DoAlpha(0f, 10f);
        Tweener first = fx.StoredTween(0)!;
        // The second fade takes over the slot at index 0, while the first goes on running without
        // being stored; a later kill reaches only the stored one.
        fx.DoAlpha(0.5f, 10f);
        Tweener second = fx.StoredTween(0)!;
        Frames(0.1f);

        switch (action)
        {
            case "flash": fx.PlayHitFlash(); break;
            case "setAlpha": fx.SetAlpha(0.4f); break;
            default: fx.Clear(); break;
        }

        Assert.True(first.IsActive);
        Assert.False(second.IsActive);
        // Clear empties the slot, whereas SetAlpha leaves the killed tween in it.
        Assert.Equal(action == "clear" ? null : action == "setAlpha" ? second : fx.StoredTween(0), fx.StoredTween(0));
        if (action == "setAlpha")
            Assert.Equal(0.4f, _tint.material!.GetColor("_TintColor").a);
    }

    /// <summary>
    /// Includes the renderer with neither colour property, since keywords and plain values do not
    /// depend on one.
    /// </summary>
    [Fact]
    public void Keywords_and_values_reach_every_renderers_own_material()
    {
        var fx = _root.AddComponent<EffectMaterial>();
        fx.EnableKeyword("GLOW");
        fx.SetFloat("_Power", 2f);
        fx.SetInt("_Mode", 3);
        foreach (MeshRenderer r in new[] { _color, _tint, _plain })
        {
            Assert.True(r.material!.IsKeywordEnabled("GLOW"));
            Assert.Equal((2f, 3), (r.material.GetFloat("_Power"), r.material.GetInt("_Mode")));
        }
        fx.DisableKeyword("GLOW");
        Assert.False(_tint.material!.IsKeywordEnabled("GLOW"));
    }

    /// <summary>
    /// The first half calls the members without All in their names and expects untouched materials;
    /// the second half shows that the All members reach the three renderers.
    /// </summary>
    [Fact]
    public void A_controller_acts_only_through_its_All_members_and_SetTexture_on_the_first_renderers_cached_material()
    {
        var c = _root.AddComponent<MaterialController>();
        c.EnableKeyword("A");
        c.SetFloat("_F", 1f);
        c.SetInt("_I", 1);
        c.DoAlpha(0f, 0f);
        c.PlayHitFlash();
        c.Clear();
        foreach (MeshRenderer r in new[] { _color, _tint, _plain })
        {
            Assert.False(r.material!.IsKeywordEnabled("A"));
            Assert.False(r.material.HasProperty("_F") || r.material.HasProperty("_I"));
        }
        AssertColor(ColorStart, _color.material!.GetColor("_Color"));

        c.EnableAllKeyword("B");
        c.SetAllFloat("_F", 2f);
        c.SetAllInt("_I", 4);
        Assert.All(new[] { _color, _tint, _plain }, r =>
            Assert.Equal((true, 2f, 4), (r.material!.IsKeywordEnabled("B"), r.material.GetFloat("_F"), r.material.GetInt("_I"))));
        c.DisableAllKeyword("B");
        Assert.False(_plain.material!.IsKeywordEnabled("B"));

        // Taken before the textures are set, so the checks below prove that both calls wrote to
        // this same material and did not swap in another.
        Material first = _color.material!;
        var t1 = new Texture2D(2, 2);
        var t2 = new Texture2D(2, 2);
        c.SetTexture("_MainTex", t1);
        c.SetTexture("_Mask", t2);
        Assert.Same(t1, first.GetTexture("_MainTex"));
        Assert.Same(t2, first.GetTexture("_Mask"));
        Assert.Null(_tint.material!.GetTexture("_MainTex"));
    }
}
