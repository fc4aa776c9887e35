using Engine.Tests.Core;

namespace Engine.Tests.Particles;

/// <summary>A reset engine and a particle system that does not play by itself; steps of 1/8 s.</summary>
public abstract class ParticleFixture : EngineTestBase
{
    protected const float Dt = 0.125f;

    protected readonly GameObject Go;
    protected readonly ParticleSystem Ps;

    protected ParticleFixture()
    {
        Go = new GameObject("Effect");
        Go.SetActive(false);
        Ps = Go.AddComponent<ParticleSystem>()!;
        Ps.playOnAwake = false;
        Ps.emissionRate = 8f;
        Ps.startLifetime = 10f;
        Go.SetActive(true);
    }

    protected static void Run(int steps) => Steps(steps, Dt);
}
