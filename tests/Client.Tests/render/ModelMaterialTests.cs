/*
 * Steps the hit flash, fade and water switch of two effect components and reads back the colour
 * that each one sets. Target adds the chosen component and returns it with two readers, one for
 * the colour and one for the timer key, so the same test body can run on a plain model and a
 * skinned character. A model's colour lives in the renderer's property block, a skinned
 * character's in its player's instance data. The first step after an effect starts only passes
 * over its new timer, so n steps give n - 1 steps of progress.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// The flash and fade of a plain model and of a GPU-skinned character, stepped by the frame loop in frames of
/// 0.125 s real time at a time scale of 0.5 (0.0625 s of game time, on which the effects run).
/// </summary>
public sealed class ModelMaterialTests : IDisposable
{
    private const float RealDt = 0.125f;
    private readonly MotionFixture _fx = new();
    private readonly MeshRenderer _renderer;

    /// <summary>
    /// The renderer sits on a child while Target adds the effect to the parent, so the effect has
    /// to find it below itself. _Other is set beforehand so that a test can tell whether the effect
    /// keeps values it does not own.
    /// </summary>
    public ModelMaterialTests()
    {
        var model = new GameObject("model");
        new GameObject("body").transform.SetParent(model.transform);
        _renderer = model.transform.GetChild(0).gameObject.AddComponent<MeshRenderer>();
        _renderer.sharedMaterial = _fx.Skinning.Material;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Other", 7f);
        _renderer.SetPropertyBlock(block);
    }

    public void Dispose() => _fx.Dispose();

    public static TheoryData<string> Targets => new() { "model", "skinned" };

    /// <summary>
    /// Each call adds a new component, so a test calls it once per target. The readers fetch the
    /// current state on every call and can be used again after each step.
    /// </summary>
    private (MaterialBase Fx, Func<Color> Read, Func<int> Key) Target(string kind)
    {
        if (kind == "model")
        {
            var m = _renderer.transform.parent.gameObject.AddComponent<ModelMaterial>();
            return (m, () =>
            {
                // A new block is filled from the renderer on each read, so the result is what the
                // renderer holds now.
                var b = new MaterialPropertyBlock();
                _renderer.GetPropertyBlock(b);
                return b.GetColor("_Color");
            }, () => m.TimerKey);
        }
        var gs = _fx.Mono.gameObject.AddComponent<ModelMaterial_GS>();
        return (gs, () => _fx.Player.InstanceData!.instanceCol, () => gs.TimerKey);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    private static Color Grey(float v) => new(v, v, v, 1f);

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_hit_flash_ramps_from_rest_toward_grey_on_game_time_and_drops_back_at_its_end(string kind)
    {
        var (fx, read, key) = Target(kind);
        // Leaves an alpha other than 1 behind, so the check after the flash starts shows that it
        // resets alpha to 1 as well as the colour to 0.
        fx.SetAlpha(0.2f);
        fx.PlayHitFlash();
        AssertColor(Grey(0f), read());
        Assert.NotEqual(0, key());

        // The third counted step reaches 0.1875 s, past the 0.15 s ramp, so the colour is back at
        // rest and the full 0.4 is never seen at this step size.
        var seen = new List<Color>();
        for (int i = 0; i < 5; i++)
        {
            _fx.Step(RealDt);
            seen.Add(read());
        }
        // First frame only passes over the timer; then 0.0625 s and 0.125 s of the 0.15 s ramp; then rest.
        Color[] expected = [Grey(0f), Grey(0.4f * 0.0625f / 0.15f), Grey(0.4f * 0.125f / 0.15f), Grey(0f), Grey(0f)];
        for (int i = 0; i < expected.Length; i++)
            AssertColor(expected[i], seen[i]);
        Assert.Equal(0, key());
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_fade_is_linear_from_alpha_1_then_holds_and_a_second_fade_starts_again_from_1(string kind)
    {
        var (fx, read, key) = Target(kind);
        fx.DoAlpha(0.3f, 2f);
        var alphas = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            _fx.Step(RealDt);
            alphas.Add(read().a);
        }
        Assert.Equal(1f, alphas[0]);
        Assert.Equal(1f - 0.7f * 0.5f, alphas[16], 4); // 16 steps = 1 s of game time
        // Index 32 has had 32 counted steps of 0.0625 s, exactly the 2 s of the fade. From there
        // on the alpha must hold and the timer key must be 0.
        Assert.Equal(0.3f, alphas[32], 4);
        Assert.All(alphas.Skip(32), a => Assert.Equal(0.3f, a, 4));
        Assert.Equal(0, key());

        // The new fade sets alpha to 1 at the call itself, before a step is made, even though the
        // old one left it at the same target of 0.3.
        fx.DoAlpha(0.3f, 2f);
        Assert.Equal(1f, read().a);
    }

    [Theory]
    [InlineData("model", 0.25f)]
    [InlineData("model", 1.5f)]
    [InlineData("skinned", -0.5f)]
    public void A_fade_of_no_time_applies_the_unclamped_alpha_at_the_first_step(string kind, float alpha)
    {
        var (fx, read, _) = Target(kind);
        // With no duration the alpha stays 1 through the step that passes over the timer and jumps
        // to the target on the next. 1.5 and -0.5 arrive unchanged, outside the range 0 to 1.
        fx.DoAlpha(alpha, 0f);
        _fx.Step(RealDt);
        Assert.Equal(1f, read().a);
        _fx.Step(RealDt);
        Assert.Equal(alpha, read().a);
    }

    public static TheoryData<string, string> Interplay => new()
    {
        { "model", "flash" }, { "model", "setAlpha" }, { "model", "clear" },
        { "skinned", "flash" }, { "skinned", "setAlpha" }, { "skinned", "clear" },
    };

    [Theory]
    [MemberData(nameof(Interplay))]
    public void A_flash_SetAlpha_or_Clear_during_a_fade_ends_it_at_once(string kind, string action)
    {
        var (fx, read, key) = Target(kind);
        fx.DoAlpha(0f, 1f);
        // Six steps give five counted ones, 0.3125 s of a 1 s fade, so alpha is about 0.69 and the
        // fade is clearly still running.
        for (int i = 0; i < 6; i++)
            _fx.Step(RealDt);
        Assert.True(read().a < 0.9f);

        Action act = action switch { "flash" => fx.PlayHitFlash, "setAlpha" => () => fx.SetAlpha(0.6f), _ => fx.Clear };
        act();
        float expected = action == "setAlpha" ? 0.6f : 1f;
        Assert.Equal(expected, read().a);
        // 40 steps are 2.5 s of game time, longer than what was left of the fade. If its timer
        // were still alive, alpha would have moved toward 0 by then.
        for (int i = 0; i < 40; i++)
            _fx.Step(RealDt);
        Assert.Equal(expected, read().a);
        Assert.Equal(0, key());
    }

    [Fact]
    public void The_water_switch_of_a_model_keeps_its_other_per_draw_values_and_a_running_flash()
    {
        var (fx, read, key) = Target("model");
        fx.PlayHitFlash();
        _fx.Step(RealDt);
        _fx.Step(RealDt);
        // Two steps put the flash at 0.0625 s. The key must be the same after the water switch,
        // and the next step must show the colour for 0.125 s, so the flash was neither restarted
        // nor stopped.
        int running = key();
        fx.WaterSwitch(1);

        var b = new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(b);
        Assert.Equal((1f, 7f), (b.GetFloat("_WaterSwitch"), b.GetFloat("_Other")));
        Assert.Equal(running, key());
        _fx.Step(RealDt);
        AssertColor(Grey(0.4f * 0.125f / 0.15f), read());
    }

    [Fact]
    public void A_skinned_character_switches_water_only_through_its_own_member_and_ignores_a_cleared_player()
    {
        var (fx, read, key) = Target("skinned");
        var gs = (ModelMaterial_GS)fx;
        // The shared WaterSwitch leaves the instance value at 0 on a skinned character; only
        // SetWaterSwitch writes it.
        gs.WaterSwitch(1);
        Assert.Equal(0, _fx.Player.InstanceData!.instanceWaterSwtich);
        gs.SetWaterSwitch(1);
        Assert.Equal(1, _fx.Player.InstanceData!.instanceWaterSwtich);
        gs.SetRenderingActive(false);
        Assert.False(_fx.Player.InstanceData!.isRendering);

        gs.DoAlpha(0f, 1f);
        // The player is cleared while a fade is running. The 20 steps outlast the 1 s fade, and
        // the timer has to be gone by then without failing on the missing player.
        _fx.Player.Clear();
        for (int i = 0; i < 20; i++)
            _fx.Step(RealDt);
        Assert.Equal(0, key());
    }

    [Fact]
    public void Destroying_an_effect_removes_its_running_timer()
    {
        var (fx, _, key) = Target("model");
        // The fade is far too long to end by itself, so an expired timer can only come from the
        // destruction. The key is read first, while the component still exists.
        fx.DoAlpha(0.5f, 1e9f);
        int k = key();
        Engine.Object.DestroyImmediate(fx);
        Assert.True(_fx.Looper.Timers.Single(t => t.key == k).isExpire);
    }

    [Fact]
    public void A_model_without_a_renderer_and_effects_without_a_scheduler_do_nothing()
    {
        var bare = new GameObject("bare").AddComponent<ModelMaterial>();
        bare.PlayHitFlash();
        bare.DoAlpha(0.5f, 1f);
        Assert.Equal(0, bare.TimerKey);

        var (fx, read, key) = Target("model");
        // The scheduler is removed only after the effect was added. Without it no timer can be
        // made, so the flash leaves the key at 0 and the colour at rest.
        Engine.Object.DestroyImmediate(_fx.Looper);
        fx.PlayHitFlash();
        Assert.Equal(0, key());
        AssertColor(Grey(0f), read());
    }
}
