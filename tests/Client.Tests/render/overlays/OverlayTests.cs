/*
 * Exercises the overlay components headlessly, advancing time with Runtime.Step and then reading
 * the state each component exposes. The wave and tracker helpers add their component to an
 * inactive object and set its shaders or material before anything activates it, because these
 * components decide on activation whether they can work. Trackers share one controller, reached
 * through _handler, so the order of activations decides which is current. The runtime is reset
 * before and after each test.
 */
using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>The full-screen overlays without a window: the wave's lifecycle, the water wave's settings and the
/// distortion trackers' registration.</summary>
public sealed class OverlayTests : IDisposable
{
    private const string PlainShader = "@shader Tests/Plain\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main() { FragColor = vec4(1.0); }\n";

    public OverlayTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    private static Camera MakeCamera(string name = "cam")
    {
        Camera cam = new GameObject(name).AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(64, 32, 24);
        cam.enabled = false;
        return cam;
    }

    private static PostEffectWave AddWave(Camera cam, bool blurShader = true)
    {
        cam.gameObject.SetActive(false);
        PostEffectWave wave = cam.gameObject.AddComponent<PostEffectWave>();
        wave.SetShader(Shader.Create(PlainShader), blurShader ? Shader.Create(PlainShader) : null);
        cam.gameObject.SetActive(true);
        return wave;
    }

    [Fact]
    public void A_wave_blurs_while_young_and_switches_itself_off_once_it_has_passed()
    {
        Camera cam = MakeCamera();
        PostEffectWave wave = AddWave(cam);
        wave.SetCenterPosition(0.2f, 0.8f);
        var blurred = new List<bool>();
        float offAt = -1f;
        for (int i = 1; i <= 60 && offAt < 0f; i++)
        {
            Runtime.Step(0.01f);
            cam.Render();
            // Entry n - 1 holds frame n, at n × 0.01 s. Frame 23 gives (0.23 + 0.15) × 1.8 = 0.684
            // and must blur, frame 25 gives 0.72 and must not; frame 24, at 0.702, lies too near
            // the limit to be checked.
            blurred.Add(wave.LastFrameBlurred);
            if (!wave.enabled) offAt = i * 0.01f;
        }
        // distance = (t + 0.15) × 1.8: below 0.7 until about 0.239 s, above 1.2 after about 0.517 s
        Assert.True(blurred.Take(23).All(b => b) && blurred.Skip(24).All(b => !b), string.Join(",", blurred));
        // At 0.51 s the distance is 1.188, still inside the limit of 1.2; at 0.52 s it is 1.206,
        // so this is the frame that switches the wave off.
        Assert.Equal(0.52f, offAt, 3);
        // The centre set to (0.2, 0.8) is back in the middle once the wave has ended, so it holds
        // for one wave.
        Assert.Equal(new Vector2(0.5f, 0.5f), wave.CenterPosition);

        wave.enabled = true;   // a new wave from now on
        // Enabling restarts the clock: with the old 0.52 s kept, this frame would lie beyond the
        // limit and switch the wave off again.
        Runtime.Step(0.01f);
        cam.Render();
        Assert.True(wave.enabled && wave.LastFrameBlurred);
    }

    [Theory]
    [InlineData(2, 0, 16, 8)]     // the blurred frame is the screen divided twice
    [InlineData(2, 3, 16, 8)]
    [InlineData(0, 0, 64, 32)]    // a divisor of 0 counts as 1 instead of dividing by zero
    [InlineData(-3, 1, 64, 32)]
    public void The_blur_works_on_a_frame_reduced_twice_by_the_down_sample(int downSample, int iterations, int w, int h)
    {
        Camera cam = MakeCamera();
        PostEffectWave wave = AddWave(cam);
        // With a divisor of 2 the 64 × 32 target becomes 32 × 16 and then 16 × 8. Zero iterations
        // still count as a blurred frame of that size.
        wave.SetEffectConfig(10f, 20f, 15f, 0.5f, 1.8f, 0.15f, 1.2f, true, iterations, 0.2f, downSample);
        Runtime.Step(0.01f);
        cam.Render();
        Assert.True(wave.LastFrameBlurred);
        Assert.Equal((w, h), wave.LastBlurSize);
    }

    [Fact]
    public void A_wave_without_a_blur_shader_or_a_wave_shader()
    {
        Camera cam = MakeCamera();
        PostEffectWave unblurred = AddWave(cam, blurShader: false);
        Runtime.Step(0.01f);
        cam.Render();
        Assert.False(unblurred.LastFrameBlurred);
        // Added to an active object, so it is enabled before any shader is set: it disables itself
        // and makes no material.
        PostEffectWave none = cam.gameObject.AddComponent<PostEffectWave>();
        Assert.False(none.enabled);
        Assert.Null(none.MatWave);
    }

    /// <summary>
    /// Speed and alpha are held to the range 1 to 10: speed 25 is stored as 10 and 0 as 1, alpha
    /// 0.5 as 1 and 11 as 10. Direction 7 has no mapping and leaves the field alone.
    /// </summary>
    [Theory]
    [InlineData(1, 25f, 0.5f, ShadowDirection.UpLeft, 10f, 1f)]
    [InlineData(2, 5f, 3f, ShadowDirection.UpRight, 5f, 3f)]
    [InlineData(3, 1f, 11f, ShadowDirection.DownLeft, 1f, 10f)]
    [InlineData(4, 0f, 1f, ShadowDirection.DownRight, 1f, 1f)]
    [InlineData(7, 2f, 2f, ShadowDirection.DownRight, 2f, 2f)]   // keeps the previous direction
    public void The_water_wave_clamps_speed_and_alpha_and_maps_the_direction(int direction, float speed, float alpha,
        ShadowDirection expected, float storedSpeed, float storedAlpha)
    {
        WaterEffectWave water = new GameObject("cam").AddComponent<WaterEffectWave>();
        water.m_shadowDirection = ShadowDirection.DownRight;
        water.SetEffectConfig(1f, 2f, 3f, direction, speed, alpha);
        Assert.Equal((expected, storedSpeed, storedAlpha), (water.m_shadowDirection, water.m_shadowSpeed, water.m_shadowAlpha));
        Assert.Equal((1f, 2f, 3f), (water.m_uvMappingFactor, water.m_frequency, water.m_amplitude));
    }

    [Theory]
    [InlineData(ShadowDirection.UpRight, -1f, -1f)]
    [InlineData(ShadowDirection.UpLeft, 1f, -1f)]
    [InlineData(ShadowDirection.DownRight, -1f, 1f)]
    [InlineData(ShadowDirection.DownLeft, 1f, 1f)]
    public void The_water_wave_hands_its_frame_values_to_the_material(ShadowDirection direction, float x, float y)
    {
        WaterEffectWave water = new GameObject("cam").AddComponent<WaterEffectWave>();
        water.m_shadowDirection = direction;
        // Set directly, past the clamping of SetEffectConfig. Speed 5 reaches the material as 0.25
        // and alpha 4 as 0.12, so both are scaled down on the way.
        water.m_shadowSpeed = 5f;
        water.m_shadowAlpha = 4f;
        var mat = new Material(Shader.Create(PlainShader));
        water.ApplyFrameValues(mat);
        Assert.Equal((x, y), (mat.GetFloat("_directionX"), mat.GetFloat("_directionY")));
        Assert.Equal(0.25f, mat.GetFloat("_tex2Speed"), 5);
        Assert.Equal(0.12f, mat.GetFloat("_tex2Alpha"), 5);
    }

    private static PostEffParticleTracker Tracker(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        PostEffParticleTracker tr = go.AddComponent<PostEffParticleTracker>();
        tr._DistortMat = new Material(Shader.Create(PlainShader));
        return tr;
    }

    [Fact]
    public void A_second_tracker_deactivates_the_first_and_popping_the_last_disables_the_controller()
    {
        MakeCamera("Main Camera");
        PostEffParticleTracker a = Tracker("a");
        PostEffParticleTracker b = Tracker("b");
        a.gameObject.SetActive(true);
        PostEffParticleCtrl ctrl = a._handler!;
        Assert.Same(a, ctrl._tracker);
        Assert.True(ctrl.enabled);
        b.gameObject.SetActive(true);
        Assert.Same(ctrl, b._handler);
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(b, ctrl._tracker);
        // Deactivating a also took it off the list; left there, it would become current again when
        // b pops, instead of the controller being disabled.
        Assert.Equal(new[] { b }, ctrl._trackerList);
        b.gameObject.SetActive(false);
        Assert.Null(ctrl._tracker);
        Assert.False(ctrl.enabled);
        ctrl.PopTracker(b);   // ignored while disabled
        Assert.False(ctrl.enabled);
    }

    [Fact]
    public void The_last_remaining_tracker_becomes_current_when_the_current_one_pops()
    {
        MakeCamera("Main Camera");
        PostEffParticleTracker a = Tracker("a");
        PostEffParticleTracker b = Tracker("b");
        PostEffParticleTracker c = Tracker("c");
        a.gameObject.SetActive(true);
        PostEffParticleCtrl ctrl = a._handler!;
        // Put in directly, because activating b would deactivate a and c would then deactivate b,
        // leaving no second entry to fall back on.
        ctrl._trackerList.Add(b);   // registered earlier, not current
        c.gameObject.SetActive(true);
        Assert.Same(c, ctrl._tracker);
        Assert.Equal(new[] { b, c }, ctrl._trackerList);
        c.gameObject.SetActive(false);
        Assert.Same(b, ctrl._tracker);
        Assert.True(ctrl.enabled);
    }

    [Fact]
    public void A_tracker_without_a_main_camera_or_a_material_does_nothing()
    {
        PostEffParticleTracker lone = Tracker("lone");
        lone.gameObject.SetActive(true);
        Runtime.Step(0.01f);
        lone.gameObject.SetActive(false);
        Assert.Null(lone._handler);

        MakeCamera("Main Camera");
        PostEffParticleTracker bare = Tracker("bare");
        bare._DistortMat = null;
        bare.gameObject.SetActive(true);
        // The controller is found here, but without a material the tracker is not made its current
        // one.
        Assert.Null(bare._handler!._tracker);
    }
}
