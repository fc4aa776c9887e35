/*
 * Tests what happens to particles after birth: their colour, size, velocity, rotation, noise and
 * sheet frame, and what the system does when they die or it finishes. A test sets up the shared Ps
 * while it is at rest, emits by hand or calls Play, advances time with Run in steps of 0.125 s,
 * and reads the result through Live. Emit alone does not start emission by rate, so tests without
 * Play hold just the particles they asked for. Expected numbers follow from step counts, so a
 * change of Dt changes them too.
 */
namespace Engine.Tests.Particles;

/// <summary>The over-lifetime modules, the random settings' modes and the main settings that outlive a particle.</summary>
public sealed class ParticleLifetimeTests : ParticleFixture
{
    /// <summary>
    /// Sizes a new array to the live count, so no slot is left unfilled. With nothing alive the
    /// array is empty and Live()[0] throws, which fails a test whose particle died too early.
    /// </summary>
    private Particle[] Live()
    {
        var p = new Particle[Ps.particleCount];
        Ps.GetParticles(p);
        return p;
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_the_life()
    {
        var gradient = new Gradient();
        gradient.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        Ps.colorOverLifetime.enabled = true;
        Ps.colorOverLifetime.color = gradient;
        Ps.sizeOverLifetime.enabled = true;
        // Size is startSize times the multiplier times the curve. The curve falls from 1 to 0, so
        // halfway it gives 3 * 2 * 0.5 = 3.
        Ps.sizeOverLifetime.size = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        Ps.startSize = 3f;
        Ps.startLifetime = 1f;
        Ps.Emit(1);
        Run(4); // halfway
        Particle p = Live()[0];
        Color c = p.GetCurrentColor(Ps);
        // Four steps are 0.5 s of a 1 s life, so both the red-to-blue keys and the alpha keys from
        // 1 to 0 are read at 0.5.
        Assert.Equal((0.5f, 0f, 0.5f, 0.5f), (c.r, c.g, c.b, c.a));
        Assert.Equal(3f, p.GetCurrentSize(Ps), 3);
        // Takes effect without another step, because the colour is worked out from the module when
        // it is asked for; what remains is the white start colour.
        Ps.colorOverLifetime.enabled = false;
        Assert.Equal(Color.white, p.GetCurrentColor(Ps));
    }

    [Fact]
    public void Velocity_over_lifetime_adds_to_the_particles_own_in_the_space_it_names_and_rotation_turns_them()
    {
        // With no speed of its own, a particle's movement comes from the velocity module alone.
        Ps.startSpeed = 0f;
        Go.transform.rotation = Quaternion.Euler(0f, 90f, 0f); // local +z is world +x
        Ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Ps.velocityOverLifetime.enabled = true;
        Ps.velocityOverLifetime.z = 4f;
        Ps.velocityOverLifetime.space = ParticleSystemSimulationSpace.Local;
        Ps.rotationOverLifetime.enabled = true;
        // A range makes each particle turn at its own rate; after 8 steps, one second, the angle
        // equals that rate and must lie between 80 and 120.
        Ps.rotationOverLifetime.z = new MinMaxCurve(80f, 120f);
        Ps.Emit(2);
        Run(8);
        foreach (Particle p in Live())
        {
            // 4 units a second for one second along local z, which the quarter turn has made world
            // x; world z stays at 0.
            Assert.Equal(4f, p.position.x, 3);
            Assert.Equal(0f, p.position.z, 3);
            Assert.InRange(p.rotation, 80f, 120f);
        }
        // The first two particles must go, or Live()[0] below could be one that travelled along x.
        Ps.Clear();
        Ps.velocityOverLifetime.space = ParticleSystemSimulationSpace.World;
        Ps.Emit(1);
        Run(8);
        Assert.Equal(4f, Live()[0].position.z, 3);
    }

    /// <summary>
    /// Evaluate takes the time first and the particle's own number second. These cases show which
    /// of the two each mode uses, by giving them different values or by making one of them
    /// irrelevant.
    /// </summary>
    [Fact]
    public void Curve_and_gradient_modes_pick_between_their_ends_by_each_particles_own_number()
    {
        var twoConstants = new MinMaxCurve(1f, 3f);
        // The second number picks the point between the ends: 1 + (3 - 1) * 0.5 = 2. The time 0.9
        // has no effect.
        Assert.Equal(2f, twoConstants.Evaluate(0.9f, 0.5f));
        var twoCurves = new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0f, 1f, 1f), AnimationCurve.Linear(0f, 1f, 1f, 3f));
        // At time 0.5 the lower curve gives 0.5 and the upper 2; halfway between is 1.25, and the
        // multiplier 2 makes it 2.5.
        Assert.Equal(2f * Mathf.Lerp(0.5f, 2f, 0.5f), twoCurves.Evaluate(0.5f, 0.5f), 4);
        Assert.Equal(5f, new MinMaxCurve(5f).Evaluate(0.3f, 0.1f));
        var colours = new MinMaxGradient(Color.black, Color.white);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), colours.Evaluate(0.9f, 0.25f));
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        // In RandomColor mode the particle's number is the place on the gradient, so 1 gives the
        // last key even at time 0.
        Assert.Equal(Color.green, new MinMaxGradient(g) { mode = ParticleSystemGradientMode.RandomColor }.Evaluate(0f, 1f));
        // With the same gradient at both ends the number 0.3 cannot matter, which leaves the time
        // 0.5 to mix red and green.
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), new MinMaxGradient(g, g).Evaluate(0.5f, 0.3f));
        Assert.Equal(Color.red, new MinMaxGradient(g).Evaluate(0f, 0.9f));
    }

    /// <summary>
    /// The two numbers in a row are the counts after 1.5 s of a 1 s life and after two more births.
    /// Without the ring buffer all three have died by then, so 0 + 2 = 2; with it the full buffer
    /// of 3 stays full.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemRingBufferMode.Disabled, 0, 2)]
    [InlineData(ParticleSystemRingBufferMode.PauseUntilReplaced, 3, 3)]
    [InlineData(ParticleSystemRingBufferMode.LoopUntilReplaced, 3, 3)]
    public void A_ring_buffer_keeps_particles_past_their_life_until_new_ones_replace_the_oldest(ParticleSystemRingBufferMode mode, int leftAfterLife, int afterTwoMore)
    {
        Ps.ringBufferMode = mode;
        Ps.maxParticles = 3;
        Ps.startLifetime = 1f;
        Ps.startSpeed = 1f;
        Ps.Emit(3);
        Run(12); // 1.5 s
        Assert.Equal(leftAfterLife, Ps.particleCount);
        // A paused particle is held at the end of its life, while a looping one starts over: 1.5 s
        // into a 1 s life is age 0.5.
        if (mode == ParticleSystemRingBufferMode.PauseUntilReplaced)
            Assert.All(Live(), p => Assert.Equal(1f, p.NormalizedAge));
        if (mode == ParticleSystemRingBufferMode.LoopUntilReplaced)
            Assert.All(Live(), p => Assert.Equal(0.5f, p.NormalizedAge, 3));
        Ps.Emit(2);
        Assert.Equal(afterTwoMore, Ps.particleCount);
        Assert.Equal(2, Live().Count(p => p.NormalizedAge == 0f));
        // The third birth must replace the one old particle left and not one of the two just born;
        // otherwise the count of age 0 would stay at 2.
        Ps.Emit(1);
        Assert.Equal(3, Live().Count(p => p.NormalizedAge == 0f));
    }

    /// <summary>
    /// Counts the stop messages. The method overrides nothing, so its name is what ties it to the
    /// message and must not change.
    /// </summary>
    public sealed class StopListener : ScriptBehaviour
    {
        public int calls;
        public void OnParticleSystemStopped() => calls++;
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void The_stop_action_runs_once_the_last_particle_of_a_finished_system_is_gone(ParticleSystemStopAction action)
    {
        var listener = Go.AddComponent<StopListener>();
        Ps.stopAction = action;
        Ps.loop = false;
        // Emission ends at 0.5 s and the last particle lives 0.5 s more. After 4 steps some are
        // still alive; after 10 steps, 1.25 s, none are, and the stop action is due.
        Ps.duration = 0.5f;
        Ps.startLifetime = 0.5f;
        Ps.Play();
        Run(4);
        Assert.True(Go.activeSelf && Object.IsAlive(Go), "still has particles");
        Run(6);
        // Also read after the object was destroyed, where activeSelf is still expected to be true:
        // Destroy must not go through a deactivation.
        Assert.Equal(action != ParticleSystemStopAction.Disable, Go.activeSelf);
        Assert.Equal(action != ParticleSystemStopAction.Destroy, Object.IsAlive(Go));
        // The listener is destroyed along with its object, so its count is checked only where it
        // survives. Exactly one call is expected, although further steps run after the system has
        // finished.
        if (Object.IsAlive(listener)) Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.calls);
    }

    [Theory]
    [InlineData(ParticleSystemInheritVelocityMode.Initial, 4f)]
    [InlineData(ParticleSystemInheritVelocityMode.Current, 0f)]
    public void Particles_in_the_world_take_the_emitters_velocity_at_birth_or_follow_it(ParticleSystemInheritVelocityMode mode, float afterTheEmitterStops)
    {
        Ps.simulationSpace = ParticleSystemSimulationSpace.World;
        Ps.shape.enabled = false;
        Ps.startSpeed = 0f;
        // Emission by rate is off, so the single particle emitted below is the one at index 0
        // throughout.
        Ps.emissionRate = 0f;
        Ps.inheritVelocity.enabled = true;
        Ps.inheritVelocity.mode = mode;
        Ps.Play();
        float x = 0f;
        // Moves the emitter before stepping, so that the step sees the change of place as its
        // velocity: 0.5 units in 0.125 s is 4 units a second.
        void Move(float by)
        {
            x += by;
            Go.transform.position = new Vector3(x, 0f, 0f);
            Run(1);
        }
        // Measures the particle's real speed over one step from its positions. The velocity field
        // would not do, since in Current mode it stays 0 while the particle moves.
        float Speed(float by)
        {
            float before = Live()[0].position.x;
            Move(by);
            return (Live()[0].position.x - before) / Dt;
        }
        Move(0.5f);
        Move(0.5f); // 4 units a second from here on
        Ps.Emit(1);
        Assert.Equal(mode == ParticleSystemInheritVelocityMode.Initial ? 4f : 0f, Live()[0].velocity.x, 3);
        Assert.Equal(4f, Speed(0.5f), 3);
        // With the emitter at rest, Initial keeps the 4 it was given at birth, while Current drops
        // to 0 with the emitter.
        Assert.Equal(afterTheEmitterStops, Speed(0f), 3);
    }

    [Fact]
    public void Noise_pushes_particles_apart_and_its_low_quality_pushes_every_axis_alike()
    {
        Ps.startSpeed = 0f;
        Ps.noise.enabled = true;
        Ps.noise.strength = 2f;
        Ps.noise.frequency = 1.3f;
        Ps.noise.quality = ParticleSystemNoiseQuality.Low;
        // The sphere spreads the particles out, so that they sample the noise at different places
        // and get different pushes.
        Ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        Ps.shape.radius = 3f;
        Ps.Emit(10);
        Particle[] before = Live();
        Run(4);
        Particle[] after = Live();
        // The ten live longer than the test and no others are born, so index i is the same
        // particle in both arrays.
        for (int i = 0; i < after.Length; i++)
        {
            Vector3 d = after[i].position - before[i].position;
            Assert.Equal(d.x, d.y, 4);
            Assert.Equal(d.x, d.z, 4);
            // Each axis is pushed at no more than the strength 2, so in 0.5 s it moves at most 1,
            // and three equal axes give at most sqrt(3).
            Assert.True(d.magnitude <= 2f * MathF.Sqrt(3f) * 0.5f + 1e-3f);
        }
        Assert.True(after.Select(p => p.animatedVelocity.x).Distinct().Count() > 5, "each particle its own push");
        Ps.noise.quality = ParticleSystemNoiseQuality.High;
        // The push is worked out during a step, so a change of quality shows only after another
        // one.
        Run(1);
        Assert.Contains(Live(), p => System.Math.Abs(p.animatedVelocity.x - p.animatedVelocity.y) > 1e-3f);
        Ps.noise.quality = ParticleSystemNoiseQuality.Medium;
        Run(1);
        // Medium quality leaves the z axis without a push.
        Assert.All(Live(), p => Assert.Equal(0f, p.animatedVelocity.z));
    }

    [Fact]
    public void The_texture_sheet_picks_grid_tiles_over_the_life_a_row_or_sprites_and_runs_by_fps()
    {
        TextureSheetAnimationModule sheet = Ps.textureSheetAnimation;
        sheet.enabled = true;
        sheet.numTilesX = 2;
        sheet.numTilesY = 2;
        var p = new Particle { startLifetime = 1f, remainingLifetime = 0.6f };
        // Age 0.4 of 4 frames is 1.6, so frame 1. Frames count from the top row while texture v
        // runs upwards, hence the y of 0.5.
        Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), sheet.FrameRect(p)); // frame 1 of 4: top right
        sheet.animation = ParticleSystemAnimationType.SingleRow;
        sheet.rowIndex = 1;
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.5f), sheet.FrameRect(p)); // frame 0 of the bottom row
        sheet.timeMode = ParticleSystemAnimationTimeMode.FPS;
        sheet.fps = 10f;
        var late = new Particle { startLifetime = 1f, remainingLifetime = 0.65f };
        // The copy leaves p itself unchanged. Age 0.25 s at 10 fps is 2.5, frame 2, which wraps to
        // 0 in a row of two.
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.5f), sheet.FrameRect(p with { remainingLifetime = 0.75f })); // 2.5 frames in: the first again
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), sheet.FrameRect(late)); // 3.5 frames in: the second
        sheet.timeMode = ParticleSystemAnimationTimeMode.Speed;
        sheet.speedRange = new Vector2(0f, 10f);
        p.velocity = new Vector3(0f, 9f, 0f);
        // Speed 9 within the range 0 to 10 is 0.9; times 2 frames that is 1.8, so frame 1 of the
        // row.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), sheet.FrameRect(p));

        var tex = new Texture2D(64, 32);
        sheet.mode = ParticleSystemAnimationMode.Sprites;
        sheet.timeMode = ParticleSystemAnimationTimeMode.Lifetime;
        sheet.AddSprite(Sprite.Create(tex, new Rect(0f, 0f, 32f, 32f), Vector2.zero)!);
        sheet.AddSprite(Sprite.Create(tex, new Rect(32f, 0f, 32f, 32f), Vector2.zero)!);
        p.remainingLifetime = 0.4f;
        // Age 0.6 of two sprites is 1.2, so the second one. Its 32 pixels of a 64 by 32 texture
        // become the right half at full height.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), sheet.FrameRect(p));
    }

    [Fact]
    public void Sub_emitters_emit_where_particles_are_born_or_die_and_when_triggered()
    {
        ParticleSystem Sub(string name)
        {
            var go = new GameObject(name);
            // Kept inactive until playOnAwake is off, so that activation does not start it.
            go.SetActive(false);
            ParticleSystem s = go.AddComponent<ParticleSystem>()!;
            s.playOnAwake = false;
            s.startSpeed = 0f;
            s.simulationSpace = ParticleSystemSimulationSpace.World;
            go.SetActive(true);
            return s;
        }
        ParticleSystem births = Sub("births"), deaths = Sub("deaths"), manual = Sub("manual");
        Ps.subEmitters.enabled = true;
        Ps.subEmitters.AddSubEmitter(births, ParticleSystemSubEmitterType.Birth, 2);
        Ps.subEmitters.AddSubEmitter(deaths, ParticleSystemSubEmitterType.Death);
        Ps.subEmitters.AddSubEmitter(manual, ParticleSystemSubEmitterType.Manual, 3);
        // A system added as its own sub-emitter must not feed itself, or one birth would lead to
        // another without end; the count of 1 below shows it. It comes last so that the indices 0
        // to 2 stay as they are.
        Ps.subEmitters.AddSubEmitter(Ps, ParticleSystemSubEmitterType.Birth);
        Go.transform.position = new Vector3(0f, 5f, 0f);
        Ps.shape.enabled = false;
        Ps.startLifetime = 0.5f;
        Ps.startSpeed = 2f;
        Ps.Emit(1);
        Assert.Equal((1, 2, 0, 0), (Ps.particleCount, births.particleCount, deaths.particleCount, manual.particleCount));
        // The index is the order of adding, so 2 is the manual one, which no birth or death sets
        // off.
        Ps.TriggerSubEmitter(2);
        Assert.Equal(3, manual.particleCount);
        Run(4);
        Assert.Equal((0, 1), (Ps.particleCount, deaths.particleCount));
        var p = new Particle[1];
        deaths.GetParticles(p);
        Assert.Equal(new Vector3(0f, 5f, 0.75f), p[0].position); // where it died: three steps at 2 forwards, the fourth ended it
    }
}
