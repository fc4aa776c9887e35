/*
 * Checks when particles are born, how long they live and how play, pause, stop and simulate change
 * that. The fixture supplies the system Ps on the object Go, and Run advances a number of steps of
 * 1/8 s. At the default rate of eight a second that is one particle per step, so the expected
 * counts can be worked out from the number of steps. A test changes its settings first, then plays
 * or emits, runs and counts.
 */
namespace Engine.Tests.Particles;

public sealed class ParticleEmissionTests : ParticleFixture
{
    [Theory]
    // Eight a second at steps of 1/8 s.
    [InlineData(1, 1)]
    [InlineData(8, 8)]
    [InlineData(12, 12)]
    public void A_playing_system_emits_at_its_rate(int steps, int expected)
    {
        Ps.Play();
        Run(steps);
        Assert.Equal(expected, Ps.particleCount);
    }

    [Fact]
    public void Fractional_rates_carry_over_between_frames()
    {
        // Each step earns 3 / 8 = 0.375 of a particle. The fraction has to be kept between steps,
        // since rounding each one down would emit nothing.
        Ps.emissionRate = 3f;
        Ps.Play();
        Run(8);
        Assert.Equal(3, Ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_including_one_at_the_start()
    {
        Ps.emissionRate = 0f;
        Ps.duration = 1f;
        // The bursts are given out of time order and must still fire at 0 and 0.5. With a rate of
        // 0 they are the sole source of particles.
        Ps.SetBursts(new[] { new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 5) });
        Ps.Play();
        Run(1);
        Assert.Equal(5, Ps.particleCount);
        // Five steps reach 0.625 s, past the second burst: 5 + 3 = 8.
        Run(4);
        Assert.Equal(8, Ps.particleCount);
        // Thirteen steps reach 1.625 s, so the second cycle has fired both bursts again, at 1 s
        // and 1.5 s: 8 + 8 = 16.
        Run(8);
        Assert.Equal(16, Ps.particleCount);
        Assert.Equal(2, Ps.burstCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime()
    {
        Ps.startLifetime = 0.5f;
        // Emit works without Play, and the particles age all the same.
        Ps.Emit(3);
        Run(3);
        Assert.Equal(3, Ps.particleCount);
        // The fourth step brings the age to 0.5 s; a particle is gone once its age reaches the
        // lifetime.
        Run(1);
        Assert.Equal(0, Ps.particleCount);
    }

    [Fact]
    public void Emission_stops_at_the_maximum()
    {
        Ps.maxParticles = 4;
        // This rate would give 12 or more particles in a step, so the limit is hit at once.
        Ps.emissionRate = 100f;
        Ps.Play();
        Run(3);
        Assert.Equal(4, Ps.particleCount);
        Ps.Emit(10);
        Assert.Equal(4, Ps.particleCount);
        // Lowering the limit drops the surplus immediately, without waiting for a step.
        Ps.maxParticles = 2;
        Assert.Equal(2, Ps.particleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_its_duration_and_stops_playing_once_empty()
    {
        Ps.loop = false;
        Ps.duration = 1f;
        Ps.startLifetime = 0.5f;
        Ps.Play();
        Run(8);
        // Eight particles were emitted over the second, but each lives four steps, so the last
        // four remain. The system counts as playing until these are gone.
        Assert.Equal(4, Ps.particleCount);
        Assert.True(Ps.isPlaying);
        Assert.False(Ps.isEmitting);
        Run(4);
        Assert.Equal(0, Ps.particleCount);
        Assert.False(Ps.isPlaying);
        Assert.True(Ps.isStopped);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 4)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_emission_and_clears_only_when_asked(ParticleSystemStopBehavior behavior, int left)
    {
        Ps.Play();
        Run(4);
        Ps.Stop(true, behavior);
        // Four more steps would add four particles if emission went on. Those already alive
        // survive them under StopEmitting, yet isPlaying is false.
        Run(4);
        Assert.Equal(left, Ps.particleCount);
        Assert.False(Ps.isPlaying);
    }

    [Fact]
    public void Clear_removes_the_particles_and_a_playing_system_goes_on_emitting()
    {
        Ps.Play();
        Run(4);
        Ps.Clear();
        Assert.Equal(0, Ps.particleCount);
        Run(2);
        Assert.Equal(2, Ps.particleCount);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_Play_goes_on_from_there()
    {
        // A clear speed makes the position check meaningful: four steps without the pause would
        // carry a particle 4 units.
        Ps.startSpeed = 8f;
        Ps.Play();
        Run(2);
        var before = new Particle[2];
        Ps.GetParticles(before);
        Ps.Pause();
        Run(4);
        var after = new Particle[2];
        Assert.Equal(2, Ps.GetParticles(after));
        Assert.Equal(before[0].position, after[0].position);
        Assert.True(Ps.isPaused);
        Ps.Play();
        // One step adds a single particle to the two kept, which shows that Play resumed and did
        // not restart.
        Run(1);
        Assert.Equal(3, Ps.particleCount);
    }

    [Fact]
    public void Simulate_runs_ahead_at_once_and_leaves_the_system_paused()
    {
        // One second at eight a second, with no frames run. The steps that follow add nothing
        // because the system is left paused.
        Ps.Simulate(1f);
        Assert.Equal(8, Ps.particleCount);
        Assert.True(Ps.isPaused);
        Run(4);
        Assert.Equal(8, Ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local)]
    [InlineData(ParticleSystemSimulationSpace.World)]
    public void Particles_move_along_the_forward_cone_and_world_ones_stay_behind_when_the_object_moves(ParticleSystemSimulationSpace space)
    {
        Go.transform.position = new Vector3(5f, 0f, 0f);
        Ps.simulationSpace = space;
        Ps.startSpeed = 2f;
        Ps.Emit(1);
        Run(4);
        var p = new Particle[1];
        Ps.GetParticles(p);
        Vector3 origin = space == ParticleSystemSimulationSpace.World ? Go.transform.position : Vector3.zero;
        Vector3 moved = p[0].position - origin;
        // Four steps are 0.5 s, and at speed 2 that is a distance of 1.
        Assert.Equal(1f, moved.magnitude, 3);
        Assert.True(Vector3.Angle(Vector3.forward, moved) <= 25.01f);
        Go.transform.position = Vector3.zero;
        Ps.GetParticles(p);
        // Moving the object leaves a world-space particle near x = 5 and a local one near x = 0.
        // The cone lets x stray by up to sin 25° = 0.42, which rounding to whole numbers absorbs.
        Assert.Equal(space == ParticleSystemSimulationSpace.World ? 5f : 0f, p[0].position.x, 0);
    }

    [Fact]
    public void A_copy_of_the_object_has_the_settings_and_one_renderer_and_emits_on_its_own()
    {
        Ps.maxParticles = 7;
        Ps.startColor = Color.red;
        Ps.SetBursts(new[] { new ParticleBurst(0f, 3) });
        Ps.Emit(2);
        var copy = Object.Instantiate(Go)!;
        var ps = copy.GetComponent<ParticleSystem>()!;
        // Adding a particle system brings a renderer with it, so a copy that also cloned the
        // renderer could end up with two.
        Assert.Single(copy.GetComponents<ParticleSystemRenderer>());
        Assert.Equal((7, Color.red, 1), (ps.maxParticles, ps.startColor, ps.burstCount));
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        Run(1);
        // The copied burst gives 3 and the first step at the default rate 1 more. The original was
        // never played and keeps its 2.
        Assert.Equal(4, ps.particleCount);
        Assert.Equal(2, Ps.particleCount);
    }

    [Fact]
    public void PlayOnAwake_starts_the_system_and_a_renderer_comes_with_it()
    {
        var go = new GameObject("Auto");
        var ps = go.AddComponent<ParticleSystem>()!;
        // No Play call and no step come before this check: adding the component is enough.
        Assert.True(ps.isPlaying);
        Assert.NotNull(go.GetComponent<ParticleSystemRenderer>());
    }
}
